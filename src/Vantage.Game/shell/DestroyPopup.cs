using Vantage.Engine;

namespace Vantage.Game;

/// <summary>On popups: the close button destroys the popup.</summary>
public sealed class DestroyPopup : Behaviour
{
    public void DisposePopup() => SceneObject.Destroy(Owner);
}
