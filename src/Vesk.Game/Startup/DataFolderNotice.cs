namespace VeskProjectCode;

/// <summary>The data folder cannot be written: the title says where it is and why, once; the game goes on without saving.</summary>
public sealed class DataFolderNotice
{
    public const string Title = "データを保存できません";

    public string Message { get; private init; } = "";

    public bool Pending { get; private set; }

    public static DataFolderNotice For(string folder, Exception problem) => new()
    {
        Message = IdentityStore.Describe(problem, folder) + "\nこのままでは設定や進行が保存されません。",
        Pending = true,
    };

    /// <summary>Marks it shown; returns whether it still had to be.</summary>
    public bool Take()
    {
        var pending = Pending;
        Pending = false;
        return pending;
    }
}
