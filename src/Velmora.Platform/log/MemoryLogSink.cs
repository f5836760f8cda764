/*
 * Collects log entries in arrival order in one list and answers queries by scanning it. Every
 * access locks that list, because Log may call a sink from several threads at once.
 */
namespace Velmora.Platform;

/// <summary>Keeps the messages in memory so tests can assert the exact texts.</summary>
public sealed class MemoryLogSink : ILogSink
{
    readonly List<LogEntry> entries = new();

    public void Write(LogLevel level, string message)
    {
        lock (entries) entries.Add(new LogEntry(level, message));
    }

    /// <summary>
    /// Copies under the lock, so a caller can walk the result while other threads write; later
    /// messages don't appear in it.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries { get { lock (entries) return entries.ToArray(); } }

    public bool Contains(string message) { lock (entries) return entries.Exists(e => e.Message == message); }
    public bool Contains(LogLevel level, string message) { lock (entries) return entries.Exists(e => e.Level == level && e.Message == message); }
    public bool ContainsPart(string part) { lock (entries) return entries.Exists(e => e.Message.Contains(part, StringComparison.Ordinal)); }
    public int Count(LogLevel level) { lock (entries) return entries.FindAll(e => e.Level == level).Count; }
    public void Clear() { lock (entries) entries.Clear(); }
}
