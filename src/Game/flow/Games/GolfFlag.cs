using Engine;

namespace Vantrel.Idle;

/// <summary>The cup: a ball dropping in pays the prize onto the course's pile and goes back to the tee.</summary>
public class GolfFlag : Component
{
    public MoneyStack? _moneyStack;
    public int Prize = 500;

    /// <summary>Balls that reached the cup.</summary>
    public int HoleCount { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other is null) return;
        var ball = other.SceneObject.GetComponent<GolfBall>();
        if (!ball.IsAlive()) return;
        HoleCount++;
        if (_moneyStack.IsAlive()) _moneyStack!.AddMoney(Prize, Transform);
        ball!.Reset();
    }
}
