/*
 * Poses the two-bone rig of SkeletonRigFixture and checks the numbers at three levels.
 * SkeletonPose is driven directly, with Apply setting a clip's state at a time and UpdateWorld
 * then computing the bone matrices. SkeletonAnimation is driven by stepping a World, which
 * advances time, mixes clips and raises events. Drawing is read from the quads the headless
 * renderer recorded, and the last test feeds SkeletonRig.Of faulty documents.
 */
using System.Numerics;
using System.Text;
using Tamber.Platform.Animation;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Headless;
using Tamber.Platform.Rendering;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Tests.Animation;

/// <summary>Our skeleton format posed and drawn on a headless World: timelines, the bone chain, mixing, events, draw order and faults.</summary>
public sealed class SkeletonRuntimeTests
{
    private static SkeletonRig Rig() => SkeletonRig.Of(SkeletonRigFixture.Data(SkeletonRigFixture.Page()));

    /// <summary>
    /// World[1] is the arm bone, and 20 along its x axis is the far end of the bar. It is only
    /// current after UpdateWorld.
    /// </summary>
    private static Vector2 Tip(SkeletonPose pose) => Vector2.Transform(new Vector2(20, 0), pose.World[1]);

    [Fact]
    public void TimelinesPoseTheBonesSlotsAndDrawOrderAtATime()
    {
        var rig = Rig();
        // A clip's length is the time of its last key, 1 second in both.
        Assert.Equal((1f, 1f), (rig.Clips["raise"].Length, rig.Clips["slide"].Length));
        var pose = new SkeletonPose(rig);
        pose.UpdateWorld();
        AssertNear(new Vector2(20, 10), Tip(pose));

        pose.Apply(rig.Clips["raise"], 0.5f);
        pose.UpdateWorld();
        // Halfway through a 90 degree turn the arm stands at 45 degrees, so the tip is near
        // (14.14, 24.14).
        AssertNear(new Vector2(20 * MathF.Cos(MathF.PI / 4), 10 + 20 * MathF.Sin(MathF.PI / 4)), Tip(pose));
        Assert.Equal(0.5f, pose.Colors[0].A, 3);
        // The swap is keyed at exactly 0.5, so a key already holds at its own time.
        Assert.Equal("fist", pose.Attachments[0]);
        // Entries are slot indices in drawing order: shadow, slot 1, comes before arm, slot 0.
        Assert.Equal([1, 0], pose.DrawOrder);

        // A child follows its parent: the root slid halfway carries the arm along.
        pose.Apply(rig.Clips["slide"], 0.5f);
        pose.UpdateWorld();
        AssertNear(new Vector2(70, 10), Tip(pose));
        // Slide has no keys for slots, so Apply must return picture, colour and order to the setup
        // instead of keeping what raise left.
        Assert.Equal(("bar", 1f), (pose.Attachments[0], pose.Colors[0].A));
        Assert.Equal([0, 1], pose.DrawOrder);

        // Going back to the setup between clips leaves a clip's draw order as it was read.
        pose.Apply(rig.Clips["raise"], 0.5f);
        Assert.Equal([1, 0], pose.DrawOrder);
    }

    [Fact]
    public void ADocumentWithAByteOrderMarkIsARigToo()
    {
        // The mark is three bytes in UTF-8 ahead of the first brace, and the reader has to skip
        // them.
        var data = new SkeletonData("arm", [.. "\uFEFF"u8, .. System.Text.Encoding.UTF8.GetBytes(SkeletonRigFixture.Json)]);

        Assert.Equal(["raise", "slide"], SkeletonRig.Of(data).Clips.Keys.Order());
    }

    [Fact]
    public void TheComponentMixesRaisesEventsAndLoops()
    {
        using var world = new World();
        var arm = world.Scene.Create("arm").AddComponent<SkeletonAnimation>();
        arm.Data = SkeletonRigFixture.Data(SkeletonRigFixture.Page());
        var heard = new List<string>();
        // Two decimals hide the rounding that builds up from adding 0.1 steps.
        arm.EventRaised = (_, name) => heard.Add($"{name}@{arm.Time:0.##}");
        var ends = 0;
        arm.Completed = _ => ends++;

        arm.Play("raise", loop: true);
        world.Step(5, 0.1);
        world.Step(8, 0.1);
        // Thirteen steps make 1.3 s. The event at 0.25 is first passed by the step to 0.3, and
        // again at 1.3, where the looped time has wrapped to 0.3; the end at 1 s was crossed once.
        Assert.Equal(["lift@0.3", "lift@0.3"], heard);
        Assert.Equal(1, ends);

        // Half a mix of a quarter second: the arm halfway between raised (at 0.3 s) and the slide's start.
        arm.MixDuration = 0.2f;
        arm.Play("slide", loop: false);
        world.Step(0.1);
        // Raise keeps running while it fades out, so after one more step it is at 0.4 s, or 36
        // degrees. One step of 0.1 is half of the 0.2 mix, which leaves 18 degrees.
        var raisedAt = 0.3f * 90 + 0.1f * 90;
        var expected = raisedAt / 2 * MathF.PI / 180;
        // Slide alone would have moved the root by 10 at 0.1 s; half the mix gives 5.
        AssertNear(new Vector2(5 + 20 * MathF.Cos(expected), 10 + 20 * MathF.Sin(expected)), Tip(arm.Pose!), 0.6f);
        world.Step(2, 0.1);
        // At 0.3 s of slide the mix is over: the root is at 30 and the arm lies flat again, 20
        // long.
        AssertNear(new Vector2(30 + 20, 10), Tip(arm.Pose!), 0.6f);
    }

    [Fact]
    public void DrawingPutsEachAttachmentThroughItsBoneOntoTheScreen()
    {
        using var world = new World();
        var page = SkeletonRigFixture.Page();
        var obj = world.Scene.Create("arm");
        obj.LocalScale = new Vector3(2, 2, 1);
        var arm = obj.AddComponent<SkeletonAnimation>();
        arm.Data = SkeletonRigFixture.Data(page);
        arm.Play("raise", loop: false);
        world.Step(5, 0.1);

        var quads = ((HeadlessRenderer)world.Backend.Renderer).Quads;
        // One quad only, because the shadow slot has no attachment.
        var quad = Assert.Single(quads);
        Assert.Same(page, quad.Texture);
        // This is the region of "fist", which replaced "bar" at 0.5 s.
        Assert.Equal(new RectF(4, 4, 4, 4), quad.Source);
        var fit = world.DesignFit;
        // The arm turned 45 degrees: its far end 20 along, scaled by 2 and the fit, y up from the design centre.
        var end = quad.PointAt(1, 0.5f);
        var k = 2 * fit.Scale;
        // Screen y grows downwards, so the height of the tip is subtracted from the centre.
        AssertNear(new Vector2(fit.Center.X + k * 20 * MathF.Cos(MathF.PI / 4), fit.Center.Y - k * (10 + 20 * MathF.Sin(MathF.PI / 4))), end, 0.01f);
    }

    /// <summary>
    /// Each document is well-formed JSON carrying one fault, so the expected message can only come
    /// from that check. The data's name "bad" or the faulty member has to appear in the text.
    /// </summary>
    [Theory]
    [InlineData("""{"format":"other"}""", "Skeleton data 'bad' is not a tamber-skeleton document")]
    [InlineData("""{"format":"tamber-skeleton","version":2}""", "Skeleton data 'bad' is version 2 of tamber-skeleton; version 1 is read.")]
    [InlineData("""{"format":"tamber-skeleton","version":1,"bones":[]}""", "Skeleton data 'bad' has no bones.")]
    [InlineData("""{"format":"tamber-skeleton","version":1,"bones":[{"name":"a"},{"name":"b","parent":"c"}]}""", "bone 'b' has the parent 'c', which is not a bone listed before it.")]
    [InlineData("""{"format":"tamber-skeleton","version":1,"bones":[{"name":"a"}],"slots":[{"name":"s","bone":"a","attachment":"x"}]}""", "slot 's' shows attachment 'x', which does not exist.")]
    [InlineData("""{"format":"tamber-skeleton","version":1,"bones":[{"name":"a"}],"animations":{"go":{"bones":{"a":{"rotate":[{"time":1},{"time":0.5}]}}}}}""", "the keys of \"rotate\" need times from 0, each later than the one before.")]
    [InlineData("""{"format":"tamber-skeleton","version":1,"bones":[{"name":"a"}],"slots":[{"name":"s","bone":"a","color":"red"}]}""", "\"color\" must be \"#rrggbb\" or \"#rrggbbaa\", not \"red\".")]
    public void FaultsFailNamingTheDataAndTheMember(string json, string error) =>
        Assert.Contains(error, Assert.Throws<InvalidDataException>(() => SkeletonRig.Of(new SkeletonData("bad", Encoding.UTF8.GetBytes(json)))).Message);

    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.001f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
