using System.Text.RegularExpressions;
using Vantage.Content.Kit;
using Vantage.Engine.UI;

namespace Vantage.Game.Tests.Shell;

/// <summary>What a player sees of the build: the version in the menu's corner and the desktop icon.</summary>
public class BuildMarksTests
{
    [Fact]
    public void The_main_menu_shows_the_build_version_in_its_corner_clear_of_the_bar()
    {
        // a short commit id where the build had one: the menu's corner has no room for forty digits
        Assert.Matches(new Regex(@"^\d+\.\d+\.\d+(\+[0-9a-f]{9})?$"), GameVersion.Text);
        using var w = new ShellWorld();
        Assert.Equal(GameVersion.Text, w.Text("VersionText"));
        var label = UiRect.Of(w.Find("VersionText")!).ScreenRect;
        var bar = UiRect.Of(w.Find("BottomMenu")!).ScreenRect;
        var screen = w.Host.ScreenSize;
        Assert.True(label.Right <= screen.X && label.Bottom <= screen.Y && label.X >= 0, $"the label at {label} is off the {screen} screen");
        Assert.True(label.Y >= bar.Bottom || label.X >= bar.Right, $"the label at {label} is under the bar at {bar}");
    }

    [Fact]
    public void The_icon_is_the_title_letter_on_a_rounded_night_square()
    {
        var px = GameIcon.Rgba();
        Assert.Equal(GameIcon.Size * GameIcon.Size * 4, px.Length);
        int At(int x, int y, int channel) => px[(y * GameIcon.Size + x) * 4 + channel];
        Assert.Equal(0, At(0, 0, 3)); // transparent corners, so the desktop's background shows round them
        Assert.Equal(0, At(GameIcon.Size - 1, GameIcon.Size - 1, 3));
        Assert.Equal(255, At(GameIcon.Size / 2, 20, 3)); // the square itself is opaque
        // the V's left arm near its top is the title's white; the sky beside it (off the reticle) is dark
        Assert.True(At(80, 50, 0) > 230 && At(80, 50, 2) > 230, "no white letter at 80,50");
        Assert.True(At(30, 100, 0) < 60, "the sky at 30,100 is not dark");
    }
}
