using System.Numerics;
using Vantage.Content;
using Vantage.Content.Templates.People;
using Vantage.Engine;
using Vantage.Engine.Animation;
using Vantage.Engine.Testing;

namespace Vantage.Game.Tests.People;

/// <summary>A headless game with its templates registered, and people made from them as a mission would.</summary>
sealed class PeopleHost : IDisposable
{
    public PeopleHost() => Host = new TestHost(GameSetup.Register);

    public TestHost Host { get; }

    /// <summary>A copy of a person template, placed and (unless told otherwise) activated.</summary>
    public SceneObject Person(string template = PeopleTemplates.Tall, Vector3 position = default, float yawDegrees = 0f, bool activate = true)
    {
        Host.Runtime.MakeCurrent();
        var t = Host.Runtime.Resources.LoadTemplate(template) ?? throw new InvalidOperationException($"No template {template}.");
        var p = t.Instantiate();
        p.Transform.SetPositionAndRotation(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f));
        if (activate) p.SetActive(true);
        return p;
    }

    public static AnimationController Animator(SceneObject person) => person.GetComponent<AnimationController>()!;

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public void Dispose() => Host.Dispose();
}
