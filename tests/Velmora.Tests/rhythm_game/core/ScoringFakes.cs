/*
 * One object plays all the scoring's collaborators, so a test can read their calls back in a
 * single order from Calls. Power-ups and volumes are kept apart as values, and Count tells how
 * often an exact call string was logged.
 */
using Velmora.GuitarGame.Game;
using Velmora.Platform;

namespace Velmora.Tests.RhythmGame.Core;

/// <summary>Stands in for the views and players the scoring drives, and records what it asked of them.</summary>
public sealed class ScoringFakes : IGameGuitar, IGameSoundEffects, ICameraShake, IPowerUps, IFxSoundPlayer, IGameTracks
{
    public readonly List<string> Calls = new();
    public readonly List<GameModel.PowerUpType> Granted = new();
    public int NextNoteIndex = -1;
    /// <summary>
    /// Runs after the call is logged, which lets a test answer the request as the guitar would, in
    /// the middle of the scoring's work.
    /// </summary>
    public Action? OnHitAllVisibleNotes;
    public float GuitarVolume = -1, BackingVolume = -1;

    public void PlayShotFXAnimation() => Calls.Add("ShotFX");
    public int GetNextNoteIndex() => NextNoteIndex;
    public void HitAllVisibleNotes() { Calls.Add("HitAllVisibleNotes"); OnHitAllVisibleNotes?.Invoke(); }
    public void PlayMistakeSound() => Calls.Add("Mistake");
    public void PlayCrowdSound() => Calls.Add("Crowd");
    /// <summary>
    /// Invariant formatting keeps the decimal point the same in any culture, so the logged text can
    /// be matched exactly.
    /// </summary>
    public void Shake(float shakeTime, float shakeAmount, float decreaseFactor) =>
        Calls.Add(FormattableString.Invariant($"Shake({shakeTime}, {shakeAmount}, {decreaseFactor})"));
    public void CancelShake() => Calls.Add("CancelShake");
    public void AddPowerUp(GameModel.PowerUpType type) => Granted.Add(type);
    public void PlayFxSound(AudioClip clip) => Calls.Add("Fx " + clip.name);
    public void SetGuitarVolume(float volume) => GuitarVolume = volume;
    public void SetBackingVolume(float volume) => BackingVolume = volume;

    public int Count(string call) => Calls.FindAll(c => c == call).Count;
}
