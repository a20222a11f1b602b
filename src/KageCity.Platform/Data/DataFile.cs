using System.Runtime.InteropServices;
using System.Text;

namespace KageCity.Platform.Data;

/// <summary>
/// Reads the files people write for the game (scenes, templates, animation, sound recipes, scripts,
/// preferences). Only a regular file of a sane size is opened: a named pipe or a device would block
/// or never end, so they are refused before anything waits on them.
/// </summary>
internal static partial class DataFile
{
    /// <summary>Far above any file a person writes, and small enough to read at once.</summary>
    public const long MaxBytes = 16 * 1024 * 1024;

    /// <summary>The file's text (a leading byte-order mark dropped), or null with the reason added to the errors.</summary>
    public static string? ReadText(string fullPath, string display, List<DataError> errors)
    {
        var bytes = ReadBytes(fullPath, out var problem);
        if (bytes is null)
        {
            errors.Add(new DataError(display, 0, "", problem!));
            return null;
        }
        try
        {
            return Strict.GetString(bytes.AsSpan(bytes.AsSpan().StartsWith(Bom) ? Bom.Length : 0));
        }
        catch (DecoderFallbackException e)
        {
            errors.Add(new DataError(display, 0, "", $"is not UTF-8 text (a byte that cannot be read at offset {e.Index})"));
            return null;
        }
    }

    /// <summary>The file's bytes, or null with what stops it being read.</summary>
    public static byte[]? ReadBytes(string fullPath, out string? problem)
    {
        problem = WhyUnreadable(fullPath);
        if (problem is not null) return null;
        try
        {
            using var stream = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxBytes)
            {
                problem = TooLarge(stream.Length);
                return null;
            }
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e is FileNotFoundException or DirectoryNotFoundException ? "the file does not exist" : $"cannot be read: {e.Message}";
            return null;
        }
    }

    /// <summary>Null when the path is a regular file that may be opened; otherwise what it is instead.</summary>
    public static string? WhyUnreadable(string fullPath)
    {
        if (Directory.Exists(fullPath)) return "is a folder, not a file";
        if (!File.Exists(fullPath)) return "the file does not exist";
        var kind = KindOf(fullPath);
        if (kind is not (FileKind.Regular or FileKind.Unknown)) return $"is {Describe(kind)}, not a regular file; it is not read";
        var length = new FileInfo(fullPath).Length;
        return length > MaxBytes ? TooLarge(length) : null;
    }

    private static string TooLarge(long length) => $"is {length / (1024 * 1024)} MiB, more than a data file may hold ({MaxBytes / (1024 * 1024)} MiB)";

    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static ReadOnlySpan<byte> Bom => [0xEF, 0xBB, 0xBF];

    private enum FileKind { Unknown, Regular, Folder, Pipe, CharacterDevice, BlockDevice, Socket, Link }

    private static string Describe(FileKind kind) => kind switch
    {
        FileKind.Pipe => "a named pipe",
        FileKind.CharacterDevice or FileKind.BlockDevice => "a device",
        FileKind.Socket => "a socket",
        FileKind.Folder => "a folder",
        _ => "not a plain file",
    };

    // The file system API says nothing of pipes and devices, and opening a pipe blocks until someone
    // writes to it, so the kind comes from statx, whose layout is the same on every Linux machine.
    private static FileKind KindOf(string fullPath)
    {
        if (!OperatingSystem.IsLinux()) return FileKind.Unknown;
        var buffer = new byte[StatxSize];
        try
        {
            if (Statx(AtCurrentFolder, fullPath, 0, StatxType, buffer) != 0) return FileKind.Unknown;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return FileKind.Unknown;
        }
        var mode = BitConverter.ToUInt16(buffer, StatxModeOffset) & 0xF000;
        return mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Folder,
            0x1000 => FileKind.Pipe,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0xC000 => FileKind.Socket,
            0xA000 => FileKind.Link,
            _ => FileKind.Unknown,
        };
    }

    private const int AtCurrentFolder = -100;
    private const uint StatxType = 1;
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28;

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int directory, string path, int flags, uint mask, [Out] byte[] buffer);
}
