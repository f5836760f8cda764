namespace Velmora.Platform;

/// <summary>What a clip does at its end: stop (Once), start again (Loop), turn round (PingPong) or hold its last pose (ClampForever).</summary>
public enum WrapMode { Once, Loop, PingPong, ClampForever }
