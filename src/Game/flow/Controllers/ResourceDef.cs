using Engine;

namespace Vantrel.Idle;

/// <summary>A counted resource of the world (cash, experience, customers, upgrade count).</summary>
public class ResourceDef : DataAsset
{
    public enum ResourceOperation
    {
        NONE = 0,
        SET = 1,
        REMOVE = 2,
        ADD = 3,
    }

    public event Action? OnLevelChanged;

    /// <summary>Raised after every operation with the caller's animate flag and delay.</summary>
    public readonly BoolFloatEvent OnChanged = new();

    public float Amount;

    [NotContent]
    public ResourceOperation lastOperation;

    public int AmountInt => (int)MathF.Floor(Amount);

    public bool IsEmpty => Amount <= 0f;

    public void Add(float amount, bool animate, float delay)
    {
        lastOperation = ResourceOperation.ADD;
        Amount = MathF.Max(0f, Amount + amount);
        OnChanged.Invoke(animate, delay);
    }

    public void Set(float amount, bool animate, float delay)
    {
        lastOperation = ResourceOperation.SET;
        Amount = amount;
        OnChanged.Invoke(animate, delay);
    }

    public void Spend(float amount, Action<bool>? onSpendSuccess, bool animate, float delay)
    {
        if (amount > Amount)
        {
            onSpendSuccess?.Invoke(false);
            return;
        }
        lastOperation = ResourceOperation.REMOVE;
        Amount = MathF.Max(0f, Amount - amount);
        onSpendSuccess?.Invoke(true);
        OnChanged.Invoke(animate, delay);
    }

    public bool Spend(float amount, bool animate, float delay)
    {
        if (amount > Amount) return false;
        lastOperation = ResourceOperation.REMOVE;
        Amount = MathF.Max(0f, Amount - amount);
        OnChanged.Invoke(animate, delay);
        return true;
    }

    /// <summary>Takes what there is, up to <paramref name="amount"/>; the event is raised even when nothing was taken.</summary>
    public float SpendProgressive(float amount, bool animate, float delay)
    {
        var taken = MathF.Min(amount, Amount);
        lastOperation = ResourceOperation.REMOVE;
        Amount = MathF.Max(0f, Amount - taken);
        OnChanged.Invoke(animate, delay);
        return taken;
    }

    /// <summary>Ends a progressive payment: counts as an addition so that the cash listener saves.</summary>
    public void Finish(bool animate, float delay)
    {
        lastOperation = ResourceOperation.ADD;
        OnChanged.Invoke(animate, delay);
    }

    public void ChangeLevel() => OnLevelChanged?.Invoke();
}
