using Vantage.Engine;
using Vantage.Engine.Navigation;
using Vantage.Engine.Rendering;
using Vantage.Game;

namespace Vantage.Content.Templates.People;

// Every person of a mission, target or passer-by, is driven by the citizen behaviour and can be shot.
public static partial class PeopleTemplates
{
    static partial void AddBehaviours(SceneObject root, SkinnedBodyRenderer body, bool bad)
    {
        if (root.GetComponent<NavAgent>() is { } agent) agent.StoppingDistance = 0.2f;
        root.AddComponent<Citizen>().SMR = body;
        // bakes the pose into the body's collider for the instant of a shot; off at rest
        body.Owner.AddComponent<MeshColliderUpdate>().Enabled = false;
    }
}
