using KRO;

namespace Overtake.Game.Tests.Vehicle;

public class DriveForceTests
{
    static float Drive(float demanded, float speed, float curve = 0.5f, float top = 20f, float reverseTop = 10f, float maximum = 1000f)
    {
        var context = BiasLerpContext.Create();
        return VehicleController.ComputeDriveForce(demanded, maximum, speed, top, reverseTop, curve, ref context, out _);
    }

    [Theory]
    [InlineData(1000f, 0f, 0.5f, 1000f)]     // standing start: full force
    [InlineData(1000f, 5f, 0.5f, 750f)]      // linear curve a quarter of the way up
    [InlineData(1000f, 10f, 0.5f, 500f)]     // exactly half the top speed: still the car's own curve
    [InlineData(1000f, 10f, 0.2f, 200f)]     // a weak curve at half the top speed gives the bias itself
    [InlineData(300f, 5f, 0.5f, 300f)]       // a demand under the limit passes
    [InlineData(1000f, 20f, 0.5f, 0f)]       // at the top speed nothing more
    [InlineData(1000f, 30f, 0.5f, -500f)]    // above it a pull back
    [InlineData(1000f, 40f, 0.5f, -1000f)]   // twice the top speed: the full pull
    [InlineData(1000f, 80f, 0.5f, -1000f)]   // and never more than that
    [InlineData(-1000f, 15f, 0.5f, -1000f)]  // reversing against forward motion ignores the curve
    [InlineData(-200f, 30f, 0.5f, -700f)]    // an opposing demand adds to the pull back
    [InlineData(-200f, 50f, 0.5f, -1000f)]   // but stays within the maximum
    [InlineData(-1000f, -5f, 0.5f, -500f)]   // backwards: the reverse top speed shapes the curve
    [InlineData(-1000f, -15f, 0.5f, 500f)]   // past the reverse top speed: pulled forwards
    public void The_force_follows_the_speed_curve(float demanded, float speed, float curve, float expected)
    {
        Assert.Equal(expected, Drive(demanded, speed, curve), 1);
    }

    [Fact]
    public void Just_above_half_the_top_speed_the_curve_keeps_nearly_full_force()
    {
        var context = BiasLerpContext.Create();
        float atHalf = VehicleController.ComputeDriveForce(1000f, 1000f, 10f, 20f, 10f, 0.2f, ref context, out float shapeAtHalf);
        float above = VehicleController.ComputeDriveForce(1000f, 1000f, 10.01f, 20f, 10f, 0.2f, ref context, out float shapeAbove);
        Assert.Equal(0.2f, shapeAtHalf);
        Assert.Equal(0.9999f, shapeAbove);
        Assert.True(atHalf < 201f);
        Assert.True(above > 995f, $"force just above half the top speed was {above}");
        // the cached exponent follows the switch back
        float again = VehicleController.ComputeDriveForce(1000f, 1000f, 5f, 20f, 10f, 0.2f, ref context, out _);
        Assert.Equal(1000f * MathF.Pow(0.75f, MathF.Log(0.2f) * -1.4427f), again, 1);
    }

    [Theory]
    [InlineData(0f, 3f)]
    [InlineData(0f, 0.001f)]
    [InlineData(-1f, 3f)]
    [InlineData(float.NaN, 3f)]
    public void A_missing_top_speed_never_drives_and_never_gives_NaN(float top, float speed)
    {
        float standing = Drive(1000f, 0f, top: top, reverseTop: top);
        float rolling = Drive(1000f, speed, top: top, reverseTop: top);
        Assert.Equal(0f, standing);
        Assert.Equal(-1000f, rolling);
    }

    [Theory]
    [InlineData(float.NaN, 5f)]
    [InlineData(1000f, float.NaN)]
    [InlineData(float.PositiveInfinity, 5f)]
    public void Bad_numbers_give_no_force(float demanded, float speed)
    {
        Assert.Equal(0f, Drive(demanded, speed));
    }

    [Theory]
    [InlineData(0.5f, 0.2f, 0.2f)]
    [InlineData(0.5f, 0.8f, 0.8f)]
    [InlineData(-0.5f, 0.2f, -0.2f)]
    [InlineData(0.3f, 0.5f, 0.3f)]
    [InlineData(1f, 0.3f, 1f)]
    [InlineData(0f, 0.3f, 0f)]
    [InlineData(0.5f, 0f, 0f)]
    [InlineData(0.5f, 1f, 1f)]
    [InlineData(0.5f, float.NaN, 0.5f)]
    [InlineData(float.NaN, 0.3f, 0f)]
    public void Biased_lerp_table(float x, float bias, float expected)
    {
        var context = BiasLerpContext.Create();
        Assert.Equal(expected, VehicleController.BiasedLerp(x, bias, ref context), 4);
    }

    [Theory]
    [InlineData(1f, 0.5f, 1f, 1f)]
    [InlineData(1f, 0.5f, 0f, 1f)]
    [InlineData(1f, 1f, 1f, 2f)]
    [InlineData(1f, 1f, 0f, 0f)]
    [InlineData(1f, 0.25f, 1f, 0.5f)]
    [InlineData(1f, 0.25f, 0f, 1.5f)]
    [InlineData(3f, 0.5f, 1f, 3f)]
    public void Balanced_value_table(float value, float balance, float ratio, float expected)
    {
        Assert.Equal(expected, VehicleController.GetBalancedValue(value, balance, ratio), 4);
    }

    [Theory]
    [InlineData(1f, 0.5f, 1f, 1f)]
    [InlineData(1f, 0.5f, 0f, 1f)]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(1f, 1f, 0f, 0f)]
    [InlineData(1f, 0.75f, 0f, 0.5f)]
    [InlineData(1f, 0.75f, 1f, 1f)]
    [InlineData(1f, 0f, 0f, 1f)]
    [InlineData(2000f, 0f, 1f, 0f)]
    public void Ramp_balanced_value_table(float value, float balance, float ratio, float expected)
    {
        Assert.Equal(expected, VehicleController.GetRampBalancedValue(value, balance, ratio), 4);
    }
}
