/*
 * Plays one seeded game twice, once with the settings untouched and once with captions and a
 * palette on, and requires equal tallies and checksums. Play also reports the most captions seen,
 * which shows that the setting took effect in one run and not in the other.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

[Collection(SharedStaticsCollection.Name)]
public class ComfortLeavesTheGameTests
{
    /// <summary>The bot's game for a seed, with the tallies, fingerprint and the most captions shown at once.</summary>
    private static (string Tallies, uint Checksum, int MostCaptions) Play(int seed, Action<GameSettings> settings)
    {
        var rig = new ReplayRig(seed, settings: settings);
        int most = 0;
        for (int i = 0; i < 40; i++)
        {
            rig.Play(60);
            most = Math.Max(most, GameSession.Of(rig.Host).Captions?.Count ?? 0);
        }
        return (ReplayRig.Tallies(rig.Host), SimChecksum.Of(rig.Host), most);
    }

    [Theory]
    [InlineData(4, PaletteKind.RedWeak)]
    [InlineData(9, PaletteKind.BlueWeak)]
    public void Captions_and_a_palette_change_what_is_drawn_and_nothing_of_the_game(int seed, PaletteKind palette)
    {
        (string Tallies, uint Checksum, int MostCaptions) plain = Play(seed, _ => { });
        (string Tallies, uint Checksum, int MostCaptions) comfort = Play(seed, s =>
        {
            s.SetCaptions(true);
            s.SetPalette(palette);
        });

        Assert.Equal((plain.Tallies, plain.Checksum), (comfort.Tallies, comfort.Checksum));
        Assert.Equal(0, plain.MostCaptions);
        Assert.True(comfort.MostCaptions > 0, "no caption was shown in forty seconds of play");
        // A first digit of 1 to 9 is required, so two games in which nothing exploded cannot pass
        // as a match.
        Assert.Matches("bombs_exploded=[1-9]", comfort.Tallies);
    }
}
