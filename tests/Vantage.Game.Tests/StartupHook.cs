/// <summary>
/// The runtime's startup-hook entry (it must be named StartupHook, in no namespace). It does nothing unless a
/// kill test started this assembly as its child.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        var folder = Environment.GetEnvironmentVariable(Vantage.Game.Tests.MissionPlay.MissionEndKillTests.ChildFolderVariable);
        if (!string.IsNullOrEmpty(folder)) Vantage.Game.Tests.MissionPlay.MissionEndKillTests.RunChild(folder);
    }
}
