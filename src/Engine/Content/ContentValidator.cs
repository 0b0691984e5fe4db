namespace Engine.Content;

/// <summary>Loads every file of a content folder and lists every problem at once.</summary>
public static class ContentValidator
{
    public static IReadOnlyList<ContentError> Validate(string contentRoot)
    {
        var db = new ContentDatabase(contentRoot, logErrors: false);
        db.LoadAll();
        return db.Errors;
    }

}
