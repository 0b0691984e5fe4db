/*
 * Tests which parts of a capacity sign are visible for given flags and values, how it pops in and
 * out, and where it sits above a stack. Most tests wire a bare sign by hand through Sign; the last
 * one uses the sign of a shelf from LeafShelfRig. SetDisplay and SetIcon only prepare the sign,
 * while SetValue shows or hides it and answers which. Scale and position change over time, so
 * tests run the host before measuring them.
 */
using System.Numerics;
using Engine;
using Game.Tests.Foundation;
using Vantrel.Idle;
using static Game.Tests.Stations.LeafFixture;

namespace Game.Tests.Stations;

public class LeafSignTests : IDisposable
{
    private readonly FoundationHost _f = new();
    private readonly Sprite _papers = new(new Texture(8, 8, "papers"));

    public void Dispose() => _f.TearDown();

    private sealed record SignParts(SignMax Sign, SceneObject Holder, Image Icon, Text Progress, SceneObject Full);

    /// <summary>
    /// Icon and count are children of the holder, while the full text is its sibling, so the sign
    /// can swap one group for the other. The active state is set last, after all parts are wired.
    /// </summary>
    private static SignParts Sign(bool active = false)
    {
        var obj = SceneObject.CreateUI("Sign");
        var holder = SceneObject.CreateUI("Progress", obj.Transform);
        var icon = SceneObject.CreateUI("Icon", holder.Transform).AddComponent<Image>();
        var text = SceneObject.CreateUI("Count", holder.Transform).AddComponent<Text>();
        var full = SceneObject.CreateUI("Full", obj.Transform);
        var sign = obj.AddComponent<SignMax>();
        sign.progressHolder = holder;
        sign.icon = icon;
        sign.progressText = text;
        sign.fullText = full;
        obj.SetActive(active);
        return new SignParts(sign, holder, icon, text, full);
    }

    /// <summary>
    /// A full sign with FULL swaps the holder for the full text, and 0 of 0 counts as full.
    /// PROGRESS_FULL keeps the holder and writes FULL in place of the numbers. ICON alone without a
    /// sprite leaves nothing to show.
    /// </summary>
    [Theory]
    [InlineData(CapacityDisplay.ICON | CapacityDisplay.PROGRESS, true, 3, 10, true, "holder icon text", "3 / 10")]
    [InlineData(CapacityDisplay.FULL | CapacityDisplay.PROGRESS, true, 10, 10, true, "full", "")]
    [InlineData(CapacityDisplay.PROGRESS | CapacityDisplay.PROGRESS_FULL, false, 10, 10, true, "holder text", "FULL")]
    [InlineData(CapacityDisplay.PROGRESS, false, 10, 10, true, "holder text", "10 / 10")]
    [InlineData(CapacityDisplay.FULL, false, 0, 0, true, "full", "")]
    [InlineData(CapacityDisplay.NONE, true, 3, 10, false, "", "")]
    [InlineData(CapacityDisplay.ICON, false, 3, 10, false, "", "")]
    [InlineData(CapacityDisplay.ICON, true, 3, 10, true, "holder icon", "")]
    public void The_sign_shows_what_its_flags_ask_for(CapacityDisplay flags, bool sprite, int value, int max, bool shown, string parts, string text)
    {
        var s = Sign();
        s.Sign.SetDisplay(flags);
        if (sprite) s.Sign.SetIcon(_papers);

        Assert.Equal(shown, s.Sign.SetValue(value, max));

        var visible = new List<string>();
        if (s.Holder.ActiveSelf) visible.Add("holder");
        // ActiveSelf ignores parents, so the holder is checked too; a part under a hidden holder
        // is not visible.
        if (s.Holder.ActiveSelf && s.Icon.SceneObject.ActiveSelf) visible.Add("icon");
        if (s.Holder.ActiveSelf && s.Progress.SceneObject.ActiveSelf) visible.Add("text");
        if (s.Full.ActiveSelf) visible.Add("full");
        Assert.Equal(parts, string.Join(" ", visible));
        if (text.Length > 0) Assert.Equal(text, s.Progress.Value);
        Assert.Equal(shown, s.Sign.IsActive);
    }

    [Fact]
    public void A_new_sign_counts_as_hidden_whatever_its_authored_state_and_only_values_show_it()
    {
        var s = Sign(active: true);
        Assert.False(s.Sign.IsActive);

        s.Sign.SetDisplay(CapacityDisplay.PROGRESS);
        s.Sign.SetIcon(_papers);
        Assert.False(s.Sign.IsActive);

        Assert.True(s.Sign.SetValue(1, 5));
        _f.Run(0.2f);
        var growing = s.Sign.Transform.LocalScale;
        Assert.True(s.Sign.SetValue(1, 5));
        _f.Step();
        // A restarted pop-in would fall back to a tiny scale, so staying above half the earlier
        // one shows that the animation went on.
        Assert.True(s.Sign.Transform.LocalScale.X > growing.X * 0.5f, "a second identical value starts no new pop-in");
        _f.Run(1f);
        Near(new Vector3(0.01f), s.Sign.Transform.LocalScale, 1e-5f);
    }

    [Fact]
    public void A_sign_popping_out_switches_itself_off_at_its_full_size()
    {
        var s = Sign();
        s.Sign.SetDisplay(CapacityDisplay.PROGRESS);
        s.Sign.SetValue(1, 5);
        _f.Run(1f);

        s.Sign.SetDisplay(CapacityDisplay.NONE);
        // Clearing the flags does not hide the sign by itself; the next SetValue starts the
        // pop-out.
        Assert.True(s.Sign.IsActive);
        Assert.False(s.Sign.SetValue(1, 5));
        _f.Run(0.4f);

        Assert.False(s.Sign.SceneObject.ActiveSelf);
        // The scale is back at 0.01 once the sign is off, not left at the shrunken end of the
        // animation.
        Near(new Vector3(0.01f), s.Sign.Transform.LocalScale, 1e-5f);
    }

    /// <summary>
    /// On top means 0.5 above the given height: 1.2 + 0.5 = 1.7. The x and z of the point are
    /// ignored, and without the option the sign stays at 0.
    /// </summary>
    [Theory]
    [InlineData(true, 1.7f)]
    [InlineData(false, 0f)]
    public void The_sign_rides_on_top_of_its_stack_when_asked(bool onTop, float height)
    {
        var s = Sign(active: true);
        s.Sign.positionOnTop = onTop;

        s.Sign.Reposition(new Vector3(4, 1.2f, 4));
        _f.Run(0.6f);

        Near(new Vector3(0, height, 0), s.Sign.Transform.LocalPosition);
    }

    [Fact]
    public void A_shelf_sign_counts_against_the_capacity_and_lifts_to_the_next_place()
    {
        // The curve runs straight up, so the stack grows in y and the sign has something to ride
        // on.
        var rig = LeafShelfRig.Build(_f, null, new List<SplineCurve> { SplineCurve.Through(SplineMode.Linear, false, Vector3.Zero, new Vector3(0, 2, 0)) },
            sign: true, new ProductEntity { Product = Kind("any", any: true), Amount = 10 });
        var sign = rig.Shelf.SignMax!;
        var count = SceneObject.CreateUI("Count", sign.Transform).AddComponent<Text>();
        sign.progressText = count;

        for (var i = 0; i < 3; i++) rig.Add(Kind("a"));
        _f.Run(1f);

        Assert.True(sign.IsActive);
        Assert.Equal("3 / 10", count.Value);
        // Three products of 0.1 put the next place at 0.3, and the sign floats 0.5 above that.
        Near(new Vector3(0, 0.5f + 0.3f, 0), sign.Transform.LocalPosition);
    }
}
