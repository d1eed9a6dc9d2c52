using System.Runtime.CompilerServices;
using Vantage.Game;

namespace Vantage.Content;

static class LayerSetup
{
    // Templates set layers by the game's names (constants, so using them loads no game code): name them as
    // soon as content is loaded.
#pragma warning disable CA2255 // the game's own layer names, before any template is built
    [ModuleInitializer]
    internal static void RegisterOnLoad() => LayerNames.Register();
#pragma warning restore CA2255
}
