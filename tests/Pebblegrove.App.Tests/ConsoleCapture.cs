using System.Text;

namespace Pebblegrove.App.Tests;

/// <summary>
/// Catches what code run by one test writes to the console, while tests running beside it on other
/// threads keep writing to the real console. The console's writers are replaced once by routers that
/// send each write to the writer of the test whose flow it comes from (threads the code starts
/// follow it), or to the real console when no test is catching.
/// </summary>
internal static class ConsoleCapture
{
    private static readonly AsyncLocal<(TextWriter output, TextWriter errors)?> catching = new();

    // Process-wide on purpose: the console is; installed once, then only read.
    private static readonly Lazy<bool> installed = new(() =>
    {
        var (output, errors) = (Console.Out, Console.Error);
        Console.SetOut(new Router(output, () => catching.Value?.output));
        Console.SetError(new Router(errors, () => catching.Value?.errors));
        return true;
    });

    /// <summary>Runs <paramref name="run"/>; its result, and what it wrote to standard output and error.</summary>
    public static (T result, string output, string errors) Run<T>(Func<T> run)
    {
        _ = installed.Value;
        var output = new StringWriter();
        var errors = new StringWriter();
        var before = catching.Value;
        catching.Value = (output, errors);
        try
        {
            return (run(), output.ToString(), errors.ToString());
        }
        finally
        {
            catching.Value = before;
        }
    }

    private sealed class Router(TextWriter real, Func<TextWriter?> caught) : TextWriter
    {
        private TextWriter Target => caught() ?? real;

        public override Encoding Encoding => real.Encoding;

        public override void Write(char value)
        {
            var t = Target;
            lock (t)
                t.Write(value);
        }

        public override void Write(string? value)
        {
            var t = Target;
            lock (t)
                t.Write(value);
        }

        public override void Write(char[] buffer, int index, int count)
        {
            var t = Target;
            lock (t)
                t.Write(buffer, index, count);
        }

        public override void WriteLine(string? value)
        {
            var t = Target;
            lock (t)
                t.WriteLine(value);
        }

        public override void Flush() => Target.Flush();
    }
}
