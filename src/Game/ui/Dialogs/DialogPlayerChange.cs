using Vantrel;

namespace Vantrel.Idle;

/// <summary>The character choice of the election.</summary>
public class DialogPlayerChange : DialogBase
{
    public PlayerCollection? Collection { get; private set; }

    public void Init(PlayerCollection? playerCollection)
    {
        Collection = playerCollection;
        Init();
    }
}
