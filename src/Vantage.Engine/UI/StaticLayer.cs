namespace Vantage.Engine.UI;

/// <summary>
/// Marks a widget subtree that does not change from frame to frame (a screen's backdrop art): a host may draw
/// it once into a picture and reuse that until the window's size changes or <see cref="Changed"/> is called.
/// Its first graphic must cover the subtree's rectangle opaquely, so the picture can stand in for it exactly.
/// </summary>
public sealed class StaticLayer : Component
{
    /// <summary>Counts the changes the layer was told about; a host redraws its picture when it moves.</summary>
    public int Version { get; private set; }

    public void Changed() => Version++;
}
