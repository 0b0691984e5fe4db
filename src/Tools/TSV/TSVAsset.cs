using Engine.Content;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Events;

namespace Vantrel.Common.TSV;

/// <summary>
/// A data asset backed by a shared sheet: downloads the sheet's tab-separated export or takes a pasted one, parses it
/// and hands it to <see cref="Process"/>, the import of the derived asset; exports through <see cref="ToClipboard"/>.
/// </summary>
public abstract class TSVAsset : DataAsset
{
    /// <summary>The address of the sheet's tab-separated export.</summary>
    public string url = "";

    /// <summary>The text last pasted successfully.</summary>
    public string? tsv;

    private TSVTable? _table;
    private TSVReader? _reader;

    /// <summary>Raised after every successful paste.</summary>
    public GameEvent OnUpdated = new();

    public bool hasURL => !string.IsNullOrEmpty(url);

    public TSVTable? Table => _table;

    public virtual void ToClipboard() => Log.Info("Not Implemented yet");

    protected virtual void OnEnable() { }

    /// <summary>The import: reads the rows through <see cref="Read"/> and replaces the asset's list once all are read.</summary>
    protected virtual void Process() { }

    public virtual void Apply() { }

    /// <summary>Fills the asset's list from the open scene.</summary>
    public virtual void Populate() { }

    protected virtual void OnBeforeSerialize() { }

    protected virtual void OnAfterDeserialize() { }

    protected override void OnLoaded()
    {
        OnAfterDeserialize();
        OnEnable();
    }

    public void DownloadButton() => Download(null);

    /// <summary>Downloads <see cref="url"/> and pastes it; a failed download raises through <see cref="OnError"/>.</summary>
    public void Download(Action? callback) =>
        TSVUtil.DownloadTSV(url, text =>
        {
            Paste(text);
            callback?.Invoke();
        }, OnError);

    public void OnError(string message) => throw new Exception(message);

    /// <summary>
    /// Takes a sheet's text. A sheet that does not parse or import leaves the asset exactly as it was and raises
    /// "Something is wrong on spreadsheet:\n" with the cause.
    /// </summary>
    public void Paste(string? str)
    {
        if (string.IsNullOrEmpty(str)) return;
        var (oldTsv, oldTable, oldReader) = (tsv, _table, _reader);
        try
        {
            var table = TSVUtil.Parse(str, "\t");
            (tsv, _table, _reader) = (str, table, TSVReader.Read(table));
            Process();
        }
        catch (Exception e)
        {
            // half an import is worse than none: the asset keeps the sheet its list was made from
            (tsv, _table, _reader) = (oldTsv, oldTable, oldReader);
            throw new Exception("Something is wrong on spreadsheet:\n" + e.Message, e);
        }
        try
        {
            OnUpdated.Invoke();
        }
        catch (Exception e)
        {
            throw new Exception("Something is wrong on spreadsheet:\n" + e.Message, e);
        }
    }

    public void ApplyButton() => Apply();

    public TSVReader Read() => _reader ??= TSVReader.Read(this);

    /// <summary>The parsed sheet as text again.</summary>
    public string Copy() => TSVUtil.Stringify(_table ?? new TSVTable((string?[][]?)null), "\t");
}
