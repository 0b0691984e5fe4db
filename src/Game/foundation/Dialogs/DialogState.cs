/*
 * Steps of a dialog's life, where a listed CLOSED dialog awaits showing.
 */
namespace Vantrel;

public enum DialogState
{
    OPEN = 0,
    OPENING = 1,
    CLOSED = 2,
    CLOSING = 3,
}
