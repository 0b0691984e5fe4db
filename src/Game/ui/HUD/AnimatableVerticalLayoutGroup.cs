using System.Collections;
using Engine;

namespace Vantrel.Idle;

/// <summary>A vertical list whose automatic layout can be switched off while animations move its rows.</summary>
public class AnimatableVerticalLayoutGroup : VerticalLayoutGroup
{
    public bool active = true;

    public override void SetLayout(int axis)
    {
        if (active) base.SetLayout(axis);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        StartRoutine(LayoutOnce());
    }

    // Lays the rows out once at the end of the frame, from the list's preferred height.
    private IEnumerator LayoutOnce()
    {
        yield return Wait.EndOfFrame();
        if (Transform is not RectTransform rect) yield break;
        rect.SizeDelta = new System.Numerics.Vector2(rect.SizeDelta.X, PreferredHeight);
        CalculateLayoutInput(1);
        CalculateLayoutInput(0);
        base.SetLayout(0);
        base.SetLayout(1);
        rect.SizeDelta = new System.Numerics.Vector2(rect.SizeDelta.X, 0f);
        Engine.Diagnostics.Log.Info("UPDATE");
    }
}
