/*
 * Gives the animation tests their common figure, clips, host and comparisons, brought in with a
 * static using. The figure's bone names and rest positions and the host's frame time are relied on
 * by the numbers in those tests.
 */
using System.Numerics;
using Vantage.Engine.Animation;
using Vantage.Engine.Testing;

namespace Vantage.Engine.Tests.Animation;

/// <summary>A figure with a three-bone chain, and asserts on rotations by angle.</summary>
static class AnimationFixture
{
    public static SceneObject Figure(string name = "Figure")
    {
        var root = new SceneObject(name);
        var hips = new SceneObject("Hips", root);
        var spine = new SceneObject("Spine", hips);
        spine.Transform.LocalPosition = new Vector3(0, 1, 0);
        new SceneObject("Chest", spine).Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        return root;
    }

    public static Quaternion Yaw(float degrees) => Angles.FromEuler(0, degrees, 0);

    /// <summary>A clip that holds the hips at one yaw, looping over a second.</summary>
    public static AnimationClip Pose(string name, float hipsYaw, bool loop = true) =>
        new AnimationClip(name, loop) { Length = 1f }.Rotation("Hips", (0f, Yaw(hipsYaw)));

    /// <summary>
    /// Compares by the angle between the rotations and not by components, since a quaternion and
    /// its negation stand for the same rotation.
    /// </summary>
    public static void Near(Quaternion expected, Quaternion actual, float degrees = 0.05f) =>
        Assert.True(Angles.Between(expected, actual) < degrees,
            $"{Angles.Between(expected, actual):0.###} degrees off (got euler {Angles.ToEuler(actual)}, wanted {Angles.ToEuler(expected)})");

    public static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"got {actual}, wanted {expected}");

    /// <summary>
    /// Tests turn step counts into seconds with this frame time, so 20 steps are 1 s. Changing it
    /// breaks their expected poses.
    /// </summary>
    public static TestHost Host() => new() { FrameTime = 0.05f };
}
