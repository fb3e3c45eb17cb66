namespace Throng.Engine.Storage;

/// <summary>What stands at a path in the file system.</summary>
public enum FileKind
{
    /// <summary>Nothing (or a path that cannot be looked at).</summary>
    None,
    Regular,
    Directory,
    /// <summary>A symbolic link (only when links are not followed).</summary>
    Link,
    NamedPipe,
    CharacterDevice,
    BlockDevice,
    Socket,
    Other,
}
