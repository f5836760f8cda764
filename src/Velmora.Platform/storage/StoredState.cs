namespace Velmora.Platform;

/// <summary>What a read of a stored key found: nothing, the text, or an unreadable file that was set aside.</summary>
public enum StoredState { Missing, Found, KeptAside }
