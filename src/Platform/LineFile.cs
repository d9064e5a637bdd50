using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Platform;

/// <summary>
/// A UTF-8 text file kept open for appending lines: each line goes to the disk in one write as it is given, so a
/// crash loses no line already written. Others may read, write or delete the file while it is open: each line goes at
/// the file's end as it is then, so a file emptied, cut or added to meanwhile gets no gap and loses nothing. One writer at a time.
/// </summary>
public sealed class LineFile : IDisposable
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly SafeFileHandle _handle;
    private byte[] _buffer = new byte[256];

    /// <summary>Opens the file, making it when missing (its folder must exist).</summary>
    public LineFile(string path)
    {
        Path = path;
        // No buffer of its own: every write is one call to the system, nothing waits in the process.
        _handle = File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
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
        // At the end as the file is now, not where this process last wrote: another may have emptied or added to it.
        RandomAccess.Write(_handle, _buffer.AsSpan(0, count + 1), RandomAccess.GetLength(_handle));
    }

    public void Dispose() => _handle.Dispose();
}
