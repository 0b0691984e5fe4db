/*
 * Checks toggles that share a group, where switching one on switches the others off. A helper lays
 * out a row of tabs on one canvas and puts the group on the canvas object; the tests then tap at
 * screen points or set the state in code, and read the states and the change events. A starting
 * state is set before listeners are attached, so that its own events stay out of the record.
 */
using System.Numerics;

namespace Engine.Tests.UI;

using Engine.Scene;
using Engine.UI;

public class ToggleTests
{
    /// <summary>
    /// The middle of the 1080x1920 screen, where tab 0 stands; tab i is 200 * i to its right.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    private static (ToggleGroup Group, Toggle[] Toggles) MakeTabs(int count, bool allowSwitchOff = false)
    {
        var canvas = UiFixture.ScreenCanvas();
        var group = canvas.SceneObject.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var toggles = new Toggle[count];
        for (var i = 0; i < count; i++)
        {
            // 150 wide tabs at a spacing of 200 leave gaps of 50, so a tap on one centre cannot
            // touch its neighbour.
            var rect = UiFixture.Centered($"Tab {i}", canvas.Transform, new(i * 200, 0), new(150, 100));
            rect.With<Image>();
            var check = UiFixture.Centered("Check", rect, Vector2.Zero, new(50, 50)).With<Image>();
            var toggle = rect.With<Toggle>();
            toggle.Graphic = check;
            toggle.Group = group;
            toggles[i] = toggle;
        }
        return (group, toggles);
    }

    [Fact]
    public void Clicking_a_tab_turns_it_on_and_the_others_off_with_their_change_events()
    {
        using var host = UiFixture.Host();
        var (group, toggles) = MakeTabs(3);
        toggles[0].IsOn = true;
        var changes = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // A for loop shares one variable among its closures; without this copy the listeners
            // would all report 3.
            var index = i;
            toggles[i].OnValueChanged.AddListener(on => changes.Add($"{index}:{on}"));
        }

        host.Tap(Centre + new Vector2(200, 0));

        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.IsOn));
        // The order counts: the old tab reports off before the new one reports on.
        Assert.Equal(["0:False", "1:True"], changes);
        Assert.False(toggles[0].Graphic!.Enabled);
        Assert.True(toggles[1].Graphic!.Enabled);
        Assert.Equal(toggles[1], group.FirstActive());
        Assert.Equal(3, group.Toggles.Count);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Clicking_the_one_toggle_on_keeps_it_on_unless_the_group_allows_all_off(bool allowSwitchOff, bool staysOn)
    {
        using var host = UiFixture.Host();
        var (_, toggles) = MakeTabs(2, allowSwitchOff);
        toggles[0].IsOn = true;

        host.Tap(Centre);

        // Tapping the lit toggle would switch it off and leave none on, which the group refuses
        // unless it allows that.
        Assert.Equal(staysOn, toggles[0].IsOn);
    }

    [Fact]
    public void Switching_on_without_notify_sends_nothing_but_still_keeps_one_on()
    {
        using var host = UiFixture.Host();
        var (_, toggles) = MakeTabs(2);
        toggles[1].IsOn = true;
        var changes = 0;
        toggles[0].OnValueChanged.AddListener(_ => changes++);
        toggles[1].OnValueChanged.AddListener(_ => changes++);

        toggles[0].SetIsOnWithoutNotify(true);

        Assert.Equal(0, changes);
        Assert.True(toggles[0].IsOn);
        // The silent call still runs the group's rule: toggle 1 goes off, and its listener hears
        // nothing either.
        Assert.False(toggles[1].IsOn);
    }
}
