using System.Text;

namespace Platform;

/// <summary>
/// A UTF-8 text file kept open for appending lines: each line goes to the disk in one write as it is given, so a
/// crash loses no line already written. Others may read, write or delete the file while it is open. One writer at a time.
/// </summary>
public sealed class LineFile : IDisposable
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly FileStream _stream;
    private byte[] _buffer = new byte[256];

    /// <summary>Opens the file at its end, making it when missing (its folder must exist).</summary>
    public LineFile(string path)
    {
        Path = path;
        // No buffer of its own: every write is one call to the system, nothing waits in the process.
        _stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
    }

    public string Path { get; }

    /// <summary>Appends the line and a "\n".</summary>
    public void WriteLine(string line)
    {
        var size = Utf8.GetMaxByteCount(line.Length) + 1;
        if (_buffer.Length < size)
        {
            _buffer = new byte[Math.Max(size, _buffer.Length * 2)];
        }
        var count = Utf8.GetBytes(line, _buffer);
        _buffer[count] = (byte)'\n';
        _stream.Write(_buffer, 0, count + 1);
    }

    public void Dispose() => _stream.Dispose();
}
