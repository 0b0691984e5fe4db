using Engine;

namespace Vantrel.Idle;

public partial class Station
{
    private int _operators;
    private bool _playerInActivationArea;

    /// <summary>Whether the player stands in the station's activation area.</summary>
    public bool PlayerInActivationArea
    {
        get => _playerInActivationArea;
        internal set => _playerInActivationArea = value;
    }

    /// <summary>Operator requests running at the station; while any runs, the station stays on.</summary>
    public int OperatorCount => _operators;

    /// <summary>An operator starts working the station: it is switched on until the last operator ends.</summary>
    public void BeginOperating()
    {
        _operators++;
        IsActive = true;
    }

    /// <summary>An operator ends; the station stays on while another operator works or the player stands in the area.</summary>
    public void EndOperating()
    {
        if (_operators > 0) _operators--;
        IsActive = _operators > 0 || _playerInActivationArea;
    }
}
