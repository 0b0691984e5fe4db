/*
 * Records one money stack of a world by id and amount.
 */
namespace Vantrel.Idle;

public struct SaveMoneyStack
{
    public string? Id;
    public float Amount;
}
