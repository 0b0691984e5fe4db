using Engine;

namespace Vantrel.Idle;

/// <summary>A status icon over a station (shelf empty or full, guests waiting, activation needed).</summary>
public class StationBubble : Component
{
    public enum StationBubbleType
    {
        NONE = 0,
        SHELF_EMPTY = 1,
        SHELF_NOT_EMPTY = 2,
        SHELF_FULL = 3,
        QUEUE_EMPTY = 4,
        QUEUE_NOT_EMPTY = 5,
        ACTIVATION_EMPTY = 6,
        SLOTS_FULL = 7,
        SLOTS_MORE_THAN_1 = 8,
    }

    [Field] private StationBubbleType _type = StationBubbleType.NONE;

    [NotContent] private bool _shown;

    public StationBubbleType Type => _type;

    /// <summary>Hides the bubble at once; the state last asked for stays.</summary>
    public void Init() => SceneObject.SetActive(false);

    public void SetActive(bool active, float delay)
    {
        if (active == _shown) return;
        _shown = active;
        SceneObject.SetActive(active);
    }
}
