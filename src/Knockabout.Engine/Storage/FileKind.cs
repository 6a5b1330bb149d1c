namespace Knockabout.Engine.Storage;

/// <summary>What a path names, as <see cref="FileProbe.KindOf"/> reports it.</summary>
public enum FileKind
{
    /// <summary>Nothing (also a link whose target does not exist).</summary>
    Missing,

    /// <summary>A plain file with bytes in it.</summary>
    Regular,

    Directory,

    /// <summary>A named pipe, a device node or a socket: opening it may block, and its bytes are not a file's.</summary>
    Special,
}
