using System.Text;

namespace Platform;

/// <summary>
/// The one way the program reads a whole file: a regular file only, at most a cap of bytes. A pipe
/// or a device is refused before it is opened (opening a pipe waits for a writer, a device may never
/// end), and the cap holds while reading, so a file that grows, or one whose size the system does
/// not report, cannot fill memory. Every refusal is a <see cref="FileReadException"/> saying why.
/// </summary>
public static class BoundedFile
{
    /// <summary>The cap for a settings file of the data folder: a few keys, far below this.</summary>
    public const long SETTINGS_MAX_BYTES = 256 * 1024;

    private const int CHUNK = 64 * 1024;

    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        try
        {
            switch (FileKinds.Of(path))
            {
                case FileKind.Folder:
                    throw new FileReadException(path, "it is a folder");
                case FileKind.Other:
                    throw new FileReadException(path, "it is a pipe or a device, not a regular file");
                default:
                    return ReadCapped(path, maxBytes);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
                                  && e is not FileReadException)
        {
            throw new FileReadException(path, e.Message, inner: e);
        }
    }

    /// <summary>The file's text as UTF-8, a leading byte-order mark dropped, as the runtime's whole-file text read takes it.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static byte[] ReadCapped(string path, long maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        long length = stream.CanSeek ? stream.Length : 0;
        if (length > maxBytes) throw TooLarge(path, maxBytes);
        using var body = new MemoryStream((int)Math.Min(length, Array.MaxLength));
        var buffer = new byte[CHUNK];
        int n;
        while ((n = stream.Read(buffer)) > 0)
        {
            // The size found first is no bound: the file may grow, or report no size at all.
            if (body.Length + n > maxBytes) throw TooLarge(path, maxBytes);
            body.Write(buffer, 0, n);
        }
        return body.ToArray();
    }

    private static FileReadException TooLarge(string path, long maxBytes) =>
        new(path, "it is larger than " + maxBytes + " bytes", maxBytes);
}
