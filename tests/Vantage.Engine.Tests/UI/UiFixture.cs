using System.Numerics;
using Vantage.Engine.Rendering;
using Vantage.Engine.Testing;
using Vantage.Engine.UI;

namespace Vantage.Engine.Tests.UI;

/// <summary>A test host at a window size with one canvas, and helpers to place widgets by canvas units.</summary>
sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1920, int height = 1080)
    {
        Host = new TestHost { ScreenSize = new Vector2(width, height) };
        Host.Input.ScreenSize = Host.ScreenSize;
        Canvas = Canvas.Create("Canvas");
    }

    public TestHost Host { get; }
    public Canvas Canvas { get; }
    public SceneObject Root => Canvas.Owner;
    public UiSystem Ui => UiSystem.For(Host.Runtime);

    /// <summary>A plain blocking image at a top-left-anchored rectangle of canvas units.</summary>
    public Image Box(string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        var img = UiBuilder.Image(parent ?? Root, name, Color4.White);
        img.Rect.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return img;
    }

    public Button Button(string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        var b = Box(name, x, y, w, h, parent).Owner.AddComponent<Button>();
        return b;
    }

    public static Vector2 Center(Component c) => UiRect.Of(c.Owner).ScreenRect.Center;

    public void Click(Component c) => Host.Click(c);

    public void Dispose() => Host.Dispose();
}

/// <summary>Counts raises of a widget event.</summary>
sealed class Counter
{
    public int Count;
    public void Hit() => Count++;
}
