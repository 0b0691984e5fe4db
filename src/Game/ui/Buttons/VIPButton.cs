namespace Vantrel.Idle;

/// <summary>The side button that calls the VIP.</summary>
public class VIPButton : ButtonSideBase
{
    public bool IsInited { get; private set; }

    public void Init() => IsInited = true;

    public void Destroy() => IsInited = false;
}
