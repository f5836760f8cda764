using System.Text;

namespace Velmora.Desktop;

/// <summary>
/// The process's standard output or error, reached only when something is written: making the console's
/// writers costs milliseconds at start, and a window's run usually writes nothing to them.
/// </summary>
internal sealed class ConsoleWriter : TextWriter
{
    readonly bool error;

    ConsoleWriter(bool error) => this.error = error;

    public static TextWriter Out { get; } = new ConsoleWriter(error: false);
    public static TextWriter Error { get; } = new ConsoleWriter(error: true);

    TextWriter Target => error ? Console.Error : Console.Out;

    public override Encoding Encoding => Target.Encoding;
    public override IFormatProvider FormatProvider => Target.FormatProvider;

    public override void Write(char value) => Target.Write(value);
    public override void Write(string? value) => Target.Write(value);
    public override void Write(char[] buffer, int index, int count) => Target.Write(buffer, index, count);
    public override void Write(ReadOnlySpan<char> buffer) => Target.Write(buffer);
    public override void WriteLine() => Target.WriteLine();
    public override void WriteLine(string? value) => Target.WriteLine(value);
    public override void WriteLine(ReadOnlySpan<char> buffer) => Target.WriteLine(buffer);
    public override void Flush() => Target.Flush();
}
