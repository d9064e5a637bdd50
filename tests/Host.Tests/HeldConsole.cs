using System.Runtime.InteropServices;
using System.Text;

namespace Host.Tests;

/// <summary>
/// A named pipe a host writes its console into, read here without waiting. <see cref="Hold"/> fills what is left of
/// the pipe, so the host's next console line, and whatever comes after it, waits until the pipe is read again.
/// </summary>
internal sealed class HeldConsole : IDisposable
{
    private const int ReadWrite = 2;
    private const int NonBlocking = 0x800;
    private const int TryAgain = 11;

    private readonly int _fd;
    private readonly StringBuilder _text = new();
    private readonly Decoder _decoder = Encoding.UTF8.GetDecoder();

    public HeldConsole(string path)
    {
        Path = path;
        if (NativeMethods.mkfifo(Native(path), Convert.ToInt32("600", 8)) != 0)
        {
            throw new IOException("No named pipe at " + path + ": error " + Marshal.GetLastPInvokeError());
        }
        // Opened for reading and writing, the pipe always has a reader (so the host's open does not wait) and a
        // writer (so this side can fill it).
        _fd = NativeMethods.open(Native(path), ReadWrite | NonBlocking);
        if (_fd < 0)
        {
            throw new IOException("The named pipe " + path + " did not open: error " + Marshal.GetLastPInvokeError());
        }
    }

    public string Path { get; }

    /// <summary>What the host has written so far, the filling left out.</summary>
    public string Text
    {
        get
        {
            ReadAvailable();
            return _text.ToString().Replace("\0", "", StringComparison.Ordinal);
        }
    }

    /// <summary>Waits for a line that holds the fragment, for as long as the host runs and the time allows.</summary>
    public async Task WaitForLineAsync(string fragment, Func<bool> running, TimeSpan within)
    {
        var deadline = DateTime.UtcNow + within;
        while (!Text.Contains(fragment, StringComparison.Ordinal))
        {
            if (DateTime.UtcNow > deadline || !running())
            {
                throw new TimeoutException("The host wrote no line with \"" + fragment + "\":\n" + Text);
            }
            await Task.Delay(20);
        }
    }

    /// <summary>Fills the pipe to the brim; until it is read again, every console write of the host waits.</summary>
    public void Hold()
    {
        ReadAvailable();
        var filling = new byte[4096];
        var size = filling.Length;
        while (true)
        {
            if (NativeMethods.write(_fd, filling, size) >= 0)
            {
                continue;
            }
            if (Marshal.GetLastPInvokeError() != TryAgain)
            {
                throw new IOException("The named pipe took no filling: error " + Marshal.GetLastPInvokeError());
            }
            if (size == 1)
            {
                return;
            }
            // A full page no longer fits: the rest of the room goes byte by byte.
            size = 1;
        }
    }

    public void Dispose()
    {
        _ = NativeMethods.close(_fd);
        File.Delete(Path);
    }

    /// <summary>A path as the C library takes it: UTF-8, ended by a zero.</summary>
    private static byte[] Native(string path) => Encoding.UTF8.GetBytes(path + "\0");

    private void ReadAvailable()
    {
        var buffer = new byte[8192];
        while (true)
        {
            var n = NativeMethods.read(_fd, buffer, buffer.Length);
            if (n <= 0)
            {
                return;
            }
            var chars = new char[Encoding.UTF8.GetMaxCharCount((int)n)];
            _text.Append(chars, 0, _decoder.GetChars(buffer, 0, (int)n, chars, 0));
        }
    }

    private static class NativeMethods
    {
        [DllImport("libc", SetLastError = true, ExactSpelling = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int mkfifo(byte[] path, int mode);

        [DllImport("libc", SetLastError = true, ExactSpelling = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int open(byte[] path, int flags);

        [DllImport("libc", SetLastError = true, ExactSpelling = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern nint read(int fd, byte[] buffer, nint count);

        [DllImport("libc", SetLastError = true, ExactSpelling = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern nint write(int fd, byte[] buffer, nint count);

        [DllImport("libc", ExactSpelling = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int close(int fd);
    }
}
