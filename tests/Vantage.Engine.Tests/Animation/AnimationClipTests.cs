/*
 * Builds clips in code, samples them onto the three-bone figure at a given time and compares the
 * bones' transforms with values worked out by hand. Sample is called directly and no frames are
 * stepped, so the pose depends on the time passed in alone. Tracks find their target by a path of
 * names below the figure, and an empty path means the figure itself.
 */
using System.Numerics;
using Vantage.Engine.Animation;
using Vantage.Engine.UI;
using static Vantage.Engine.Tests.Animation.AnimationFixture;

namespace Vantage.Engine.Tests.Animation;

public class AnimationClipTests
{
    [Fact]
    public void Sampling_writes_each_bone_of_a_chain_by_path_at_keys_and_slerped_between()
    {
        using var host = Host();
        var figure = Figure();
        // Mixes quaternion keys, a curve for each angle, Euler keys, positions and a float in one
        // clip. The last key of the tracks, at 1 s, gives the length of 1. Halfway, the hips are
        // at yaw 45, the spine at 20 of its 40 degrees, and the chest exactly on its middle key of
        // 30.
        var clip = new AnimationClip("Bend")
            .Rotation("Hips", (0f, Yaw(0)), (1f, Yaw(90)))
            .RotationCurves("Hips/Spine", AnimationCurve.Linear(0, 0, 1, 40), AnimationCurve.Constant(0), AnimationCurve.Constant(0))
            .RotationEuler("Hips/Spine/Chest", (0f, new Vector3(0, 0, 0)), (0.5f, new Vector3(0, 0, 30)), (1f, new Vector3(0, 0, 0)))
            .Position("Hips", (0f, Vector3.Zero), (1f, new Vector3(0, -0.2f, 0.4f)))
            .Float("", FloatProperty.GroupAlpha, AnimationCurve.Linear(0, 0, 1, 1));
        // The alpha track needs a group on the figure to write to.
        figure.AddComponent<UiGroup>();
        var hips = figure.Find("Hips")!.Transform;
        var spine = figure.Find("Hips/Spine")!.Transform;
        var chest = figure.Find("Hips/Spine/Chest")!.Transform;
        Assert.Equal(1f, clip.Length);

        clip.Sample(figure, 1f);
        Near(Yaw(90), hips.LocalRotation);
        Near(Angles.FromEuler(40, 0, 0), spine.LocalRotation);
        Near(Quaternion.Identity, chest.LocalRotation);
        // The chest turns with the bones above it.
        Near(Yaw(90) * Angles.FromEuler(40, 0, 0), chest.Rotation);

        clip.Sample(figure, 0.5f);
        Near(Yaw(45), hips.LocalRotation);
        Near(Angles.FromEuler(20, 0, 0), spine.LocalRotation);
        Near(Angles.FromEuler(0, 0, 30), chest.LocalRotation);
        Near(new Vector3(0, -0.1f, 0.2f), hips.LocalPosition);
        Assert.Equal(0.5f, figure.GetComponent<UiGroup>()!.Alpha, 4);
    }

    [Fact]
    public void Keyed_rotations_take_the_short_way_across_zero_and_unknown_paths_are_skipped()
    {
        using var host = Host();
        var figure = Figure();
        // Averaging 350 and 10 as plain numbers would give 180. The short way is 20 degrees
        // through zero, so the middle is no rotation at all. The figure has no Hips/Tail, and that
        // track must not disturb the others.
        var clip = new AnimationClip("Turn")
            .RotationEuler("Hips", (0f, new Vector3(0, 350, 0)), (1f, new Vector3(0, 10, 0)))
            .Rotation("Hips/Tail", (0f, Yaw(30)));
        clip.Sample(figure, 0.5f);
        Near(Quaternion.Identity, figure.Find("Hips")!.Transform.LocalRotation);
    }

    /// <summary>
    /// The clip turns 90 degrees in 1 s. Looping, 1.25 wraps to 0.25 and gives 22.5, while -0.25
    /// wraps to 0.75 and gives 67.5. Without looping, times past either end give the pose of that
    /// end.
    /// </summary>
    [Theory]
    [InlineData(true, 0.25f, 22.5f)]
    [InlineData(true, 1.25f, 22.5f)]
    [InlineData(true, 2.5f, 45f)]
    [InlineData(true, -0.25f, 67.5f)]
    [InlineData(false, 1.25f, 90f)]
    [InlineData(false, 7f, 90f)]
    [InlineData(false, -1f, 0f)]
    public void A_looping_clip_wraps_its_time_and_any_other_holds_its_ends(bool loop, float time, float yaw)
    {
        using var host = Host();
        var figure = Figure();
        var clip = new AnimationClip("Turn", loop).Rotation("Hips", (0f, Yaw(0)), (1f, Yaw(90)));
        clip.Sample(figure, time);
        Near(Yaw(yaw), figure.Find("Hips")!.Transform.LocalRotation);
    }
}
