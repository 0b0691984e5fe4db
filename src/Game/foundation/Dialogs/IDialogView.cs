using Vantrel;

/// <summary>What a dialog knows of its host.</summary>
public interface IDialogView
{
    void OnInitDialog(DialogBase dialog);

    void OnRemoveDialog(DialogBase dialog);

    void UpdateVisibility();

    bool IsVisible { get; }
}
