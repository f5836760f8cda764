/*
 * Checks that getKeyType joins the letter for note % 12 to the octave note / 12 (61 = 5 * 12 + 1
 * gives "Ch5") and answers "fail" outside 0 to 127.
 */
using Velmora.Audio;

namespace Velmora.Tests.Audio;

public class MidiTests
{
    [Theory]
    [InlineData(0, "C0")]
    [InlineData(11, "B0")]
    [InlineData(12, "C1")]
    [InlineData(60, "C5")]
    [InlineData(61, "Ch5")]
    [InlineData(69, "A5")]
    [InlineData(70, "Ah5")]
    [InlineData(127, "G10")]
    [InlineData(128, "fail")]
    [InlineData(-1, "fail")]
    [InlineData(int.MinValue, "fail")]
    public void Notes_are_named_by_letter_and_note_div_twelve(int note, string name) =>
        Assert.Equal(name, Midi.getKeyType(note));
}
