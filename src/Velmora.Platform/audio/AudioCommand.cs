namespace Velmora.Platform;

internal enum AudioCommandType : byte
{
    Reset, SetClip, SetVolume, SetPitch, SetPitchGlide, SetLift, SetLoop, SetMute, SetGroup, SetIgnorePause,
    Play, PlayDelayed, PlayScheduled, SetScheduledStart, SetScheduledEnd, PlayOneShot,
    Stop, Pause, UnPause, Seek,
    GroupAttach, GroupOverride, GroupTransition, ListenerPause, ListenerVolume, MasterBus,
}

/// <summary>One change from the main thread, applied by the audio thread at a block start in posting order.</summary>
internal struct AudioCommand
{
    public AudioCommandType Type;
    public int Slot;
    public int Seq;
    public int Index;
    public bool Flag;
    public float Value;
    public float Value2;
    public long Sample;
    public long Position;
    public AudioClip? Clip;
}

/// <summary>What the main thread reads back about a source's voice.</summary>
internal struct VoiceReadback
{
    public bool Playing;
    public bool Paused;
    public long Position;
}

internal enum VoiceState : byte { Idle, Waiting, Playing }

/// <summary>A voice of the render pool: a source's own voice, a one-shot, or a fading tail.</summary>
internal struct Voice
{
    public bool Active;
    public VoiceState State;
    public bool Paused;
    public bool IsTail;
    public bool Loop;
    public bool Mute;
    public bool IgnorePause;
    /// <summary>Take gain and step at the next rendered sample instead of gliding to them.</summary>
    public bool Snap;
    public AudioClip? Clip;
    public float[]? Data;
    public int Channels;
    public int Frames;
    /// <summary>Clip rate over output rate, as a 32.32 step at pitch 1.</summary>
    public double RateRatio;
    /// <summary>Read position in frames, 32.32 fixed point.</summary>
    public long Pos;
    public long StepCur, StepGoal, StepDelta;
    public int StepLeft;
    /// <summary>Frames a pitch change glides over; 0 takes the engine's short ramp.</summary>
    public int GlideFrames;
    public float Volume;
    public float Pitch;
    public float Scale;
    public float GainCur;
    public int GainLeft;
    public int Group;
    public int Owner;
    public long StartSample;
    public long EndSample;
    public long RenderedBlock;
}
