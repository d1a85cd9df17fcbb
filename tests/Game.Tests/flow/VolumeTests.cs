/*
 * Checks that a saved volume is brought into 0 to 1, first on ClampVolume alone and then through a
 * launch that reads an edited save file.
 */
namespace Overtake.Game.Tests;

public class VolumeTests
{
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(2.5f, 1f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Saved_volumes_are_used_only_within_zero_to_one(float saved, float used)
    {
        Assert.Equal(used, SoundManager.ClampVolume(saved));
    }

    [Fact]
    public void A_damaged_saved_volume_starts_at_a_safe_value()
    {
        string dir;
        using (var run = new GameRun())
        {
            dir = run.DataDir;
            run.ToGarage();
        }
        var save = Directory.GetFiles(dir, "*.gd").Single();
        var json = File.ReadAllText(save);
        // The pattern replaces up to the next comma, so it relies on another field following. On
        // the next launch -3 becomes 0 and 7.5 becomes 1.
        json = System.Text.RegularExpressions.Regex.Replace(json, "\"sound\":\\s*[^,]+", "\"sound\": -3.0");
        json = System.Text.RegularExpressions.Regex.Replace(json, "\"music\":\\s*[^,]+", "\"music\": 7.5");
        File.WriteAllText(save, json);
        using var again = new GameRun(dir);
        again.StartUp();
        Assert.Equal(0f, SoundManager.Volume);
        Assert.Equal(1f, MusicManager.Volume);
    }
}
