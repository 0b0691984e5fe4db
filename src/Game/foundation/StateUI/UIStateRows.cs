namespace Vantrel.Utils;

/// <summary>The row lookup the state components share: the requested state's first row, else the fallback.</summary>
internal static class UIStateRows
{
    public static T? Find<T>(List<T> rows, IUIState.UIState state, Func<T, IUIState.UIState> stateOf) where T : class
    {
        for (var i = 0; i < rows.Count; i++)
            if (stateOf(rows[i]) == state) return rows[i];
        return null;
    }
}
