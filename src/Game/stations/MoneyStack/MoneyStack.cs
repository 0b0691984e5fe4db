using Engine;

/// <summary>A pile of cash a station pays into; the player collects it.</summary>
public class MoneyStack : Component
{
    public string? Id;

    [NotContent] private float _money;

    /// <summary>The money lying on the pile.</summary>
    public float Money
    {
        get => _money;
        set => _money = value;
    }

    /// <summary>Adds the amount at once; nothing for 0 or less. The bills' flight from the source comes with the pile's visuals.</summary>
    public void AddMoney(float amount, Transform? source)
    {
        if (amount <= 0f) return;
        Money += amount;
    }
}
