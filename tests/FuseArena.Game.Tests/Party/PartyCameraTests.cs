using FuseArena.Engine;

namespace FuseArena.Game.Tests;

[Collection(SharedStaticsCollection.Name)]
public sealed class PartyCameraTests
{
    // A floor wide enough for every spread, so nobody falls out while the picture is checked.
    private static readonly LevelData[] Arena =
    [
        TestLevels.Make([1], bonusPoints: 4) with
        {
            Arena = new ArenaData([new BoxData(new Vec3(0, -0.5f, 0), new Vec3(60, 1, 60))], []),
            BoundsLevel = new Aabb(new Vec3(0, 3, 0), new Vec3(31, 6, 31)),
        },
    ];

    /// <summary>Where the four players stand, as offsets from the arena's middle: huddled, spread wide, deep, and in the far corners.</summary>
    public static TheoryData<float, float> Spreads => new()
    {
        { 0.5f, 0.5f },
        { 8f, 0f },
        { 24f, 2f },
        { 2f, 24f },
        { 18f, 18f },
    };

    [Theory]
    [MemberData(nameof(Spreads))]
    public void EveryLivePlayerIsInTheViewAtRestAndWhileItEases(float x, float z)
    {
        using var rig = new PartyRig(PartyRig.Seats(PartyMode.Versus, SeatKind.Keys1, SeatKind.Keys2, SeatKind.Pad, SeatKind.Pad) with
        {
            Seats = [new PartySeat(SeatKind.Keys1, Colour: 0), new PartySeat(SeatKind.Keys2, Colour: 1), new PartySeat(SeatKind.Pad, Pad: 0, Colour: 2), new PartySeat(SeatKind.Pad, Pad: 1, Colour: 3)],
        }, Arena);
        rig.Step();
        PartyCamera camera = rig.Camera;
        Vec3[] spots = [new(-x, 0, -z), new(x, 0, z), new(-x, 0, z), new(x, 0, -z)];

        // From the huddle straight out to the spread: the easing must not let anyone out on the way.
        Place(rig, spots);
        for (int f = 0; f < 90; f++)
        {
            rig.Step();
            AssertAllInView(rig, camera);
        }
        camera.Settle();
        Assert.Equal(4, AssertAllInView(rig, camera));
        Assert.InRange(camera.Distance, PartyCamera.MinDistance, PartyCamera.MaxDistance);

        // A player out of the round no longer holds the picture back; it closes in on the others.
        float wide = camera.Distance;
        rig.Fall(1, 3);
        rig.StepSeconds(1f);
        Assert.Equal(2, AssertAllInView(rig, camera));
        Assert.True(camera.Distance <= wide + 1e-3f);
    }

    private static void Place(PartyRig rig, Vec3[] spots)
    {
        for (int i = 0; i < spots.Length; i++)
        {
            rig.Rules.characters[i].Transform.Position = spots[i];
        }
    }

    private static int AssertAllInView(PartyRig rig, PartyCamera camera)
    {
        int watched = 0;
        for (int i = 0; i < rig.Rules.characters.Length; i++)
        {
            if (camera.Watched(i, out Vec3 p))
            {
                Assert.True(camera.InView(p), $"seat {i + 1} at {p} is out of the picture (focus {camera.Focus}, distance {camera.Distance})");
                watched++;
            }
        }
        return watched;
    }
}
