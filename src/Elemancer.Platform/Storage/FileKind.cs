namespace Elemancer.Platform.Storage;

/// <summary>What sits at a path, as far as opening it for reading is concerned.</summary>
public enum FileKind
{
    /// <summary>Nothing is there.</summary>
    Missing,

    /// <summary>A plain file (or a link to one).</summary>
    Regular,

    Folder,

    /// <summary>A named pipe: opening it waits for a writer, reading it may never end.</summary>
    NamedPipe,

    /// <summary>A character or block device such as /dev/zero: reading it may never end.</summary>
    Device,

    Socket,

    /// <summary>Something is there but its kind could not be learned; treat it as a plain file.</summary>
    Unknown,
}
