/*
 * Pins the audio enums' numeric values by reflection, so that inserting, removing or reordering a
 * member fails a test. The first test takes an enum's size and one member's value per row, the
 * second demands values that run 0, 1, 2 and so on, and the third counts the short note names in
 * SoundNames. They share no state, and any of them can run alone.
 */
using Velmora.Audio;

namespace Velmora.Tests.Audio;

/// <summary>Member values are part of stored data and of other subsystems' tables; a slip shifts every name after it.</summary>
public class AudioNamesTests
{
    /// <summary>
    /// The size is repeated in each row of an enum, so adding a member means changing all its rows.
    /// Pinned members also narrow down a slip: if G7 still holds 88 but SlideFast1 has left 89, the
    /// change lies between them.
    /// </summary>
    [Theory]
    [InlineData(typeof(AudioSourceNames), 37, "Music", 0)]
    [InlineData(typeof(AudioSourceNames), 37, "String51", 12)]
    [InlineData(typeof(AudioSourceNames), 37, "MetronomAudioSource1", 14)]
    [InlineData(typeof(AudioSourceNames), 37, "StrummingEffectSource", 22)]
    [InlineData(typeof(AudioSourceNames), 37, "String02", 23)]
    [InlineData(typeof(AudioSourceNames), 37, "String53", 34)]
    [InlineData(typeof(AudioSourceNames), 37, "BackgroundMusic", 36)]
    [InlineData(typeof(SoundNames), 131, "Ah0", 1)]
    [InlineData(typeof(SoundNames), 131, "A0", 9)]
    [InlineData(typeof(SoundNames), 131, "Ch1", 25)]
    [InlineData(typeof(SoundNames), 131, "C8", 39)]
    [InlineData(typeof(SoundNames), 131, "E1", 54)]
    [InlineData(typeof(SoundNames), 131, "G7", 88)]
    [InlineData(typeof(SoundNames), 131, "SlideFast1", 89)]
    [InlineData(typeof(SoundNames), 131, "SlideSlow12", 112)]
    [InlineData(typeof(SoundNames), 131, "ClassMet", 113)]
    [InlineData(typeof(SoundNames), 131, "AkcentSWood", 121)]
    [InlineData(typeof(SoundNames), 131, "Jingle_1", 122)]
    [InlineData(typeof(SoundNames), 131, "Strumming_4", 128)]
    [InlineData(typeof(SoundNames), 131, "Background_1", 129)]
    [InlineData(typeof(SoundNames), 131, "SlideScrape", 130)]
    [InlineData(typeof(AudioMixerGroupsNames), 12, "NONE", 0)]
    [InlineData(typeof(AudioMixerGroupsNames), 12, "String5", 8)]
    [InlineData(typeof(AudioMixerGroupsNames), 12, "Master", 11)]
    [InlineData(typeof(AudioSoundsGroupNames), 7, "MetronomSoundGroup2", 3)]
    [InlineData(typeof(AudioSoundsGroupNames), 7, "BackgroundMusic", 6)]
    [InlineData(typeof(AudioManager.AudioMixerParameters), 9, "String0Volume", 2)]
    [InlineData(typeof(AudioManager.AudioMixerParameters), 9, "BackgroundMusicVolume", 8)]
    [InlineData(typeof(SnapshotsNames), 1, "DefaultString", 0)]
    public void Members_keep_their_values(Type enumeration, int count, string member, int value)
    {
        Assert.Equal(count, Enum.GetValues(enumeration).Length);
        // Parse is case-sensitive and throws when the name is gone, and the cast unboxes, so it
        // needs an enum whose underlying type is int.
        Assert.Equal(value, (int)Enum.Parse(enumeration, member));
    }

    [Fact]
    public void Values_run_without_gaps()
    {
        foreach (Type t in new[] { typeof(AudioSourceNames), typeof(SoundNames), typeof(AudioMixerGroupsNames), typeof(AudioSoundsGroupNames), typeof(AudioManager.AudioMixerParameters) })
        {
            Array values = Enum.GetValues(t);
            // GetValues sorts by value and keeps duplicates, so comparing with the index catches
            // both gaps and aliases: 0, 1, 1, 3 fails at index 2.
            for (int i = 0; i < values.Length; i++) Assert.Equal(i, Convert.ToInt32(values.GetValue(i)));
        }
    }

    [Fact]
    public void The_eighty_eight_notes_from_A0_to_C8_are_named()
    {
        // The expected 88 is 3 notes from A0 up to B0, 84 in the seven full octaves, and C8.
        // Length does the sorting, so another member of three letters or fewer would be counted as
        // a note.
        int notes = 0;
        foreach (string n in Enum.GetNames<SoundNames>())
            if (n.Length <= 3 && n != "Null") notes++;

        Assert.Equal(88, notes);
    }
}
