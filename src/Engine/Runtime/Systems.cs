namespace Engine.Runtime;

using Engine.Animation;
using Engine.Physics;
using Engine.Tweening;

/// <summary>An engine service ticked once a frame at the engine-systems point, in <see cref="Order"/>.</summary>
public interface IFrameSystem
{
    int Order { get; }
    void Tick();
}

/// <summary>An engine service stepped after FixedUpdate in every fixed step.</summary>
public interface IFixedSystem
{
    int Order { get; }
    void FixedTick();
}

/// <summary>An engine service run after every LateUpdate of the frame (the per-frame save lives here).</summary>
public interface IPostLateSystem
{
    int Order { get; }
    void PostLateTick();
}

/// <summary>An engine service run in the deferred phase at the very end of a frame.</summary>
public interface IEndOfFrameSystem
{
    void EndOfFrame();
}

/// <summary>Tick orders of the engine systems (lower runs first).</summary>
public static class SystemOrder
{
    public const int Animation = 100;
    public const int Navigation = 200;
    public const int Tweens = 300;
    public const int Particles = 400;
    public const int Cameras = 500;
    public const int Ui = 600;
    public const int Gestures = 650;
    public const int Audio = 700;

    public const int Physics = 100;
}

/// <summary>Draws a frame; the headless runtime has none.</summary>
public interface IFrameRenderer
{
    void Render();
}
