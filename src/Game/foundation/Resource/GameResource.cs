/*
 * Holds a float amount that AddAmount, SetAmount and Spend clamp when bounds are in use, and
 * raises OnChanged so that listeners can follow it.
 */
namespace Vantrel.Utils;

/// <summary>A counted float amount, optionally bounded, with add, set, spend and change notification.</summary>
[Serializable]
public class GameResource
{
    public enum Condition
    {
        OVERRIDE = 0,
        IF_HIGHER = 1,
        IF_LOWER = 2,
    }

    public GameResourceEvent OnChanged = new();

    /// <summary>The owner's tag; the resource never reads it.</summary>
    public Enum? type;

    public float amount;
    public float max = -1;
    public float min = -1;
    public bool useMinMax;

    public int amountInt => (int)amount;

    /// <summary>
    /// With min 0, max 200 and amount 50 this is 0.25. Unbounded resources and equal bounds give 0,
    /// which also avoids dividing by zero.
    /// </summary>
    public float Percent => useMinMax && max != min ? (amount - min) / (max - min) : 0f;

    public void AddAmount(float amountAdd)
    {
        amount = Clamp(amount + amountAdd);
        OnChanged.Invoke(this);
    }

    public bool SetAmount(float amountSet, Condition condition, bool dispatchChange)
    {
        // An equal amount passes both conditions, so it still returns true and can notify.
        if (condition == Condition.IF_HIGHER && amountSet < amount) return false;
        if (condition == Condition.IF_LOWER && amountSet > amount) return false;
        amount = Clamp(amountSet);
        if (dispatchChange) OnChanged.Invoke(this);
        return true;
    }

    public bool Spend(float amountSpend)
    {
        // Refuses instead of clamping: spending 30 from 20 returns false and changes nothing.
        if (amountSpend < 0 || amountSpend > amount) return false;
        amount = Clamp(amount - amountSpend);
        OnChanged.Invoke(this);
        return true;
    }

    public void DispatchChange() => OnChanged.Invoke(this);

    public void Destroy() => OnChanged.RemoveAllListeners();

    private float Clamp(float value)
    {
        if (!useMinMax) return value;
        if (value > max) return max;
        return value < min ? min : value;
    }
}
