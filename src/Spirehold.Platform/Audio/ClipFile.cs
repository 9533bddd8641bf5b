using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Spirehold.Platform;

/// <summary>
/// A 16-bit PCM WAV file a clip plays from, read a span at a time through a handle kept open for the
/// run: a file removed meanwhile still reads, one cut short or rewritten in place is refused. Reads
/// allocate nothing, so a frame may take one.
/// </summary>
public sealed class ClipFile : IDisposable
{
    /// <summary>How much of a file's start is read for its layout.</summary>
    private const int HeadBytes = 512;

    private readonly SafeFileHandle handle;

    private ClipFile(string path, SafeFileHandle handle, WavLayout layout)
    {
        Path = path;
        this.handle = handle;
        Layout = layout;
    }

    public string Path { get; }

    public WavLayout Layout { get; }

    /// <summary>Opens <paramref name="path"/> and reads its layout; null with <paramref name="error"/> when it is not a good WAV file.</summary>
    public static ClipFile? Open(string path, out string? error)
    {
        SafeFileHandle? handle = null;
        try
        {
            handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            error = ReadLayout(handle, out var layout);
            if (error == null)
            {
                var file = new ClipFile(path, handle, layout);
                handle = null;
                return file;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
        }
        finally
        {
            handle?.Dispose();
        }

        return null;
    }

    /// <summary>
    /// Reads frames from <paramref name="firstFrame"/> into <paramref name="destination"/> (whole frames).
    /// False when the file no longer holds them.
    /// </summary>
    public bool Read(Span<short> destination, long firstFrame)
    {
        var channels = Layout.Channels;
        if (firstFrame < 0 || destination.Length % channels != 0 || firstFrame + (destination.Length / channels) > Layout.FrameCount)
            return false;
        var bytes = MemoryMarshal.AsBytes(destination);
        var offset = Layout.DataOffset + (firstFrame * channels * 2);
        try
        {
            var done = 0;
            while (done < bytes.Length)
            {
                var n = RandomAccess.Read(handle, bytes[done..], offset + done);
                if (n <= 0)
                    return false;
                done += n;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            return false;
        }

        if (!BitConverter.IsLittleEndian)
            BinaryPrimitives.ReverseEndianness(destination, destination);
        return true;
    }

    /// <summary>Null while the file still has the layout it was opened with, else what changed.</summary>
    public string? Check()
    {
        try
        {
            var error = ReadLayout(handle, out var now);
            return error ?? (now == Layout ? null : "its layout changed");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            return ex.Message;
        }
    }

    public void Dispose() => handle.Dispose();

    private static string? ReadLayout(SafeFileHandle handle, out WavLayout layout)
    {
        Span<byte> head = stackalloc byte[HeadBytes];
        var length = RandomAccess.GetLength(handle);
        var got = 0;
        while (got < head.Length)
        {
            var n = RandomAccess.Read(handle, head[got..], got);
            if (n <= 0)
                break;
            got += n;
        }

        return WavFile.TryReadLayout(head[..got], length, out layout);
    }
}
