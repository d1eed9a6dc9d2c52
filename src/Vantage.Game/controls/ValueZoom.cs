using System.Globalization;
using Vantage.Engine;
using Vantage.Engine.UI;

namespace Vantage.Game;

/// <summary>The zoom factor beside the zoom slider: "1x", "2.5x".</summary>
public class ValueZoom : Behaviour
{
    public SceneObject? Zoom;

    Label? label;
    Slider? slider;
    float shown = float.NaN;

    protected override void OnUpdate()
    {
        label ??= GetComponent<Label>();
        if (slider == null || !SceneObject.Exists(slider)) slider = Zoom?.GetComponent<Slider>();
        if (label == null || slider == null) return;
        // the text is remade only when the value changes, so a still slider costs nothing
        if (slider.Value == shown) return;
        shown = slider.Value;
        label.Text = shown.ToString(CultureInfo.InvariantCulture) + "x";
    }
}
