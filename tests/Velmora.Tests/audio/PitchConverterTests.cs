/*
 * Checks that SemitoneToPitch raises a rounded semitone ratio of about 1.05946 to the given power,
 * for whole, negative and fractional steps. The int and float overloads must agree.
 */
using Velmora.Audio;

namespace Velmora.Tests.Audio;

public class PitchConverterTests
{
    [Theory]
    [InlineData(0, 1.0)]
    [InlineData(1, 1.05946)]
    [InlineData(-1, 0.943877)]
    [InlineData(12, 1.99993)]
    [InlineData(-12, 0.500017)]
    [InlineData(24, 3.99972)]
    public void Semitones_become_powers_of_the_single_precision_semitone(int semitones, double pitch)
    {
        Assert.Equal(pitch, PitchConverter.SemitoneToPitch(semitones), 5);
        Assert.Equal(pitch, PitchConverter.SemitoneToPitch((float)semitones), 5);
    }

    [Fact]
    public void An_octave_is_a_hair_below_two()
    {
        // The rounding error grows with the power: 1.05946 to the 12th is about 1.99993, so an
        // exact 2 would be a change in behaviour.
        float octave = PitchConverter.SemitoneToPitch(12);

        Assert.True(octave < 2f);
        Assert.Equal(1.99993f, octave, 0.00001f);
    }

    [Theory]
    [InlineData(0.5f, 1.029301)]
    [InlineData(-0.66f, 0.962596)]
    [InlineData(0.66f, 1.038857)]
    public void Fractions_of_a_semitone_bend_smoothly(float semitones, double pitch) =>
        Assert.Equal(pitch, PitchConverter.SemitoneToPitch(semitones), 5);
}
