namespace Velmora.Platform;

/// <summary>What a read of a key found; <see cref="Problem"/> says why a kept-aside entry was unreadable.</summary>
public readonly record struct StoredText(StoredState State, string Text, string? Problem);
