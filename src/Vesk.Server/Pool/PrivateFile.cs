namespace Vesk.Server.Pool;

/// <summary>Options for files that hold secrets: readable and writable by the owner only.</summary>
static class PrivateFile
{
    public static FileStreamOptions Options(FileMode mode)
    {
        var o = new FileStreamOptions { Mode = mode, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) o.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return o;
    }
}
