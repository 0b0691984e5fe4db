using Engine;

namespace Vantrel.Idle;

/// <summary>One kind of walker: its look, its pick-up timing and its two bought tracks (speed and capacity).</summary>
public class AgentDefinition : UpgradableDef
{
    [Serializable]
    public class ValueLevel
    {
        public float Value;
        public int Price;
        public int XpGain;
    }

    public string? Id;
    public string Title = "Worker";
    public Sprite? Icon;
    public SceneObject? Template;
    public float PickupTime = 0.06f;
    public List<ProductDef> AllowedProducts = new();
    public List<ValueLevel>? CapacityLevels;
    public List<ValueLevel>? SpeedLevels;

    [NotContent] private int _speedLevel;
    [NotContent] private int _capacityLevel;

    public int SpeedLevel
    {
        get => _speedLevel;
        set
        {
            _speedLevel = value;
            RaiseLevelChanged();
        }
    }

    public int CapacityLevel
    {
        get => _capacityLevel;
        set
        {
            _capacityLevel = value;
            RaiseLevelChanged();
        }
    }
}
