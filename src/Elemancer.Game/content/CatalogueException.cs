namespace Elemancer.Game.Content;

/// <summary>The level catalogue file is unusable; the message names the file, the entry and the field.</summary>
public sealed class CatalogueException : Exception
{
    public CatalogueException()
    {
    }

    public CatalogueException(string message)
        : base(message)
    {
    }

    public CatalogueException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
