namespace Game.App;

/// <summary>The game's name and identity.</summary>
public static class GameInfo
{
    public const string Title = "Merge 2048";
    public const string PackageId = "com.studio.merge2048";
    public const string DataFolderName = "merge2048";
}
