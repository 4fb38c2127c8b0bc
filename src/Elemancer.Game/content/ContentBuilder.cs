namespace Elemancer.Game.Content;

/// <summary>Builds every content family into one library (once per run: templates are shared by all loads).</summary>
public static class ContentBuilder
{
    public static ContentLibrary Build()
    {
        var library = new ContentLibrary();
        return library;
    }
}
