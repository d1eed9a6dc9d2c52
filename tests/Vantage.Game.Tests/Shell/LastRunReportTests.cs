/*
 * Checks that the notice about a stopped run appears on the first main menu, outlasts an ordinary
 * notice, and stays away when the menu is loaded again.
 */
using Vantage.Engine;

namespace Vantage.Game.Tests.Shell;

public class LastRunReportTests
{
    [Fact]
    public void The_first_main_menu_says_once_that_the_last_run_stopped_and_where_its_report_is()
    {
        const string report = "/home/player/.local/share/vantage/crashes/crash-20270102-073005.txt";
        // The world stays short of the menu so that the report is registered before the menu
        // loads.
        using var w = new ShellWorld(toMenu: false);
        w.Runtime.SetService(new LastRunReport(report));
        Assert.True(w.Host.StepUntil(() => w.Scene == SceneNames.MainMenu, 5f));
        w.Host.Step();
        Assert.Equal(string.Format(w.Manager<LanguageManager>().GetWord(LastRunReport.WordId), report), w.Text("NoticeText"));
        w.Host.StepSeconds(Notice.ShownFor + 1f);
        Assert.True(w.Has("NoticeText")); // up long enough to read a path
        w.Host.StepSeconds(LastRunReport.ShownFor);
        Assert.False(w.Has("NoticeText"));

        // Leaving and returning loads the menu afresh with the report service still registered.
        w.Do(() => Scenes.Load(SceneNames.WeaponScreen));
        w.Host.StepSeconds(0.5f);
        w.Do(() => Scenes.Load(SceneNames.MainMenu));
        w.Host.StepSeconds(0.5f);
        Assert.False(w.Has("NoticeText"));
    }
}
