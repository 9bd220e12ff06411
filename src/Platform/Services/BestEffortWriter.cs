using System.Text;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;

namespace QuadShot.Platform.Services;

/// <summary>
/// Standard error and output as the game writes them: a failed write (a full disk, a closed pipe) is dropped and
/// the writer goes quiet, so the terminal can never stop the game or change its exit code.
/// </summary>
public sealed class BestEffortWriter : TextWriter
{
    private readonly TextWriter _inner;
    private volatile bool _broken;

    public BestEffortWriter(TextWriter inner) => _inner = inner;

    public override Encoding Encoding => _inner.Encoding;

    public override void Write(char value) => Try(w => w.Write(value));

    public override void Write(string? value) => Try(w => w.Write(value));

    public override void Write(char[] buffer, int index, int count) => Try(w => w.Write(buffer, index, count));

    public override void WriteLine(string? value) => Try(w => w.WriteLine(value));

    public override void WriteLine() => Try(w => w.WriteLine());

    public override void Flush() => Try(w => w.Flush());

    private void Try(Action<TextWriter> write)
    {
        if (_broken)
        {
            return;
        }

        try
        {
            write(_inner);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            _broken = true;
        }
    }
}
