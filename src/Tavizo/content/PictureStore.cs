using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Tavizo.Platform;

namespace Tavizo.Content;

/// <summary>
/// Painted pictures kept on disk between runs, so that a later start loads their pixels rather than
/// painting them again. A picture depends only on the build of the game and on the paint detail, so the
/// files of one build sit in a folder named after it (folders of other builds are removed when the store
/// is opened) and each file's name carries the picture's name and the detail. Only sprites made with
/// <see cref="Sprite.Painted"/> are kept.
/// <para>A file: a header (magic, version, the picture's name and detail, width, height, length, a
/// checksum of the pixels), then the pixels through zlib. It is written to a temporary file and renamed,
/// so no half file is ever read; a damaged one is ignored and painted again. A folder that cannot be
/// written means painting as before, said once on standard error.</para>
/// </summary>
public sealed class PictureStore : IPictureKeeper
{
    /// <summary>The environment variable that names the folder (build folders are made inside it), or is <c>off</c>.</summary>
    public const string Variable = "TAVIZO_PICTURE_CACHE";

    private const uint Magic = 0x58505654; // "TVPX"
    private const ushort Version = 1;
    private const string Extension = ".px";
    private const int MaxSide = 16384;

    private static PictureStore? current;
    private int writingOff;
    private int loads, writes, temps;
    // Names this run's temporary files. Not the process id alone: Wine gives every start the same one, so a
    // file left by a run that crashed mid-write would be taken again and stop this run keeping pictures.
    // The runtime's own generator, seeded afresh each start, tells runs apart; the crypto generator would
    // load OpenSSL (several megabytes) for a file name.
    private readonly string runTag = $"{Random.Shared.NextInt64():x16}";

    [ThreadStatic] private static PictureStore? onThisThread;

    // Before any store can be made current, the sprites are told where to find it.
    static PictureStore() => Sprite.Keeper = static () => Current;

    /// <summary>The store painted sprites use; null, the default, paints every picture.</summary>
    public static PictureStore? Current
    {
        get => onThisThread ?? Volatile.Read(ref current);
        set => Volatile.Write(ref current, value);
    }

    /// <summary>The store painted sprites use on this thread only (null: the process's): for tests,
    /// which paint side by side.</summary>
    internal static void UseOnThisThread(PictureStore? store) => onThisThread = store;

    /// <param name="root">The folder that holds a folder per build.</param>
    /// <param name="build">Names this build; the pictures of any other are never read.</param>
    public PictureStore(string root, string build)
    {
        Root = root;
        Build = build;
        Folder = Path.Combine(root, build);
    }

    public string Root { get; }
    public string Build { get; }
    /// <summary>Where this build's pictures are.</summary>
    public string Folder { get; }
    /// <summary>Pictures loaded from disk so far, and written to it.</summary>
    public int Loads => Volatile.Read(ref loads);
    public int Writes => Volatile.Read(ref writes);

    /// <summary>Changes whenever the painting code may have: the game assembly's module version id,
    /// which a build makes anew from the code it compiles.</summary>
    public static string ThisBuild => typeof(PictureStore).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    /// <summary>
    /// Makes the store of <see cref="Variable"/> (or of the per-user cache folder) the current one and
    /// removes the folders of other builds; returns it, or null where it is switched off.
    /// </summary>
    public static PictureStore? SwitchOn()
    {
        var root = RootFor(Environment.GetEnvironmentVariable(Variable));
        if (root == null) return null;
        var store = new PictureStore(root, ThisBuild);
        store.RemoveOtherBuilds();
        Current = store;
        return store;
    }

    /// <summary>The root folder for a value of <see cref="Variable"/>: the folder it names, the per-user
    /// cache folder where it is empty, null where it says off (or where there is no home to keep files in).</summary>
    public static string? RootFor(string? setting)
    {
        var value = setting?.Trim();
        if (value is { Length: > 0 })
        {
            if (value.ToLowerInvariant() is "off" or "0" or "no" or "false" or "none") return null;
            return Path.GetFullPath(value);
        }
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return local.Length > 0 ? Path.Combine(local, "Tavizo", "cache") : null;
        }
        if (OperatingSystem.IsMacOS()) return home.Length > 0 ? Path.Combine(home, "Library", "Caches", "Tavizo") : null;
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Tavizo");
        return home.Length > 0 ? Path.Combine(home, ".cache", "Tavizo") : null;
    }

    /// <summary>The picture kept as <paramref name="keptAs"/> at the current paint detail, from disk if a
    /// sound file has it, else painted now and written for the next run.</summary>
    public Bitmap LoadOrPaint(string keptAs, Func<Bitmap> paint)
    {
        string detail = PaintDetail.Key;
        string path = PathOf(keptAs, detail);
        if (TryLoad(path, keptAs, detail) is { } loaded)
        {
            Interlocked.Increment(ref loads);
            return loaded;
        }
        var painted = paint();
        TryWrite(path, keptAs, detail, painted);
        return painted;
    }

    /// <summary>Whether a file of the picture at the current paint detail is there (not whether it is sound).</summary>
    public bool Has(string keptAs) => File.Exists(PathOf(keptAs, PaintDetail.Key));

    /// <summary>The file of a picture: its name with every character but a-z, 0-9 and '-' written as
    /// '_' and four hex digits (so that no two names share a file, on a file system that ignores case
    /// too), then '@' and the detail where it is not the full one.</summary>
    public string PathOf(string keptAs, string detail)
    {
        var name = new StringBuilder(keptAs.Length + 8);
        foreach (char c in keptAs)
        {
            if (c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-') name.Append(c);
            else name.Append('_').Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        // Past what file systems allow in a name: shortened, told apart by a digest (and the name in the header).
        if (name.Length > 160)
        {
            name.Length = 140;
            name.Append('_').Append(Digest(keptAs.AsSpan()));
        }
        if (detail.Length > 0) name.Append('@').Append(detail);
        return Path.Combine(Folder, name.Append(Extension).ToString());
    }

    private static Bitmap? TryLoad(string path, string keptAs, string detail)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 4096, FileOptions.SequentialScan);
            using var reader = new BinaryReader(file, Encoding.UTF8, leaveOpen: true);
            if (reader.ReadUInt32() != Magic || reader.ReadUInt16() != Version) return null;
            if (reader.ReadString() != keptAs || reader.ReadString() != detail) return null;
            int width = reader.ReadInt32(), height = reader.ReadInt32(), length = reader.ReadInt32();
            ulong checksum = reader.ReadUInt64();
            if (width is <= 0 or > MaxSide || height is <= 0 or > MaxSide || (long)width * height * 4 != length) return null;
            // Straight into the picture's own pixels: no copy of the file or of the picture beside them.
            var bitmap = new Bitmap(width, height);
            using (var pixels = new ZLibStream(file, CompressionMode.Decompress, leaveOpen: true))
            {
                pixels.ReadExactly(bitmap.Pixels);
                // Reads on to zlib's own trailer, so that its check of the data is made too.
                if (pixels.ReadByte() != -1) return null;
            }
            return Checksum(bitmap.Pixels) == checksum ? bitmap : null;
        }
        catch (Exception)
        {
            // Damaged, cut short, or taken away meanwhile: painted again, and written anew.
            return null;
        }
    }

    private void TryWrite(string path, string keptAs, string detail, Bitmap bitmap)
    {
        if (Volatile.Read(ref writingOff) != 0 || bitmap.Pixels.Length == 0) return;
        // A name of this run's own: two games at once each write theirs, and the last rename wins.
        string temp = $"{path}.{runTag}-{Interlocked.Increment(ref temps)}.tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096))
            {
                using (var header = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
                {
                    header.Write(Magic);
                    header.Write(Version);
                    header.Write(keptAs);
                    header.Write(detail);
                    header.Write(bitmap.Width);
                    header.Write(bitmap.Height);
                    header.Write(bitmap.Pixels.Length);
                    header.Write(Checksum(bitmap.Pixels));
                }
                using var pixels = new ZLibStream(file, CompressionLevel.Fastest, leaveOpen: true);
                pixels.Write(bitmap.Pixels);
            }
            File.Move(temp, path, overwrite: true);
            Interlocked.Increment(ref writes);
        }
        catch (Exception e)
        {
            try { File.Delete(temp); } catch (Exception) { /* the folder may not even be there */ }
            if (Interlocked.Exchange(ref writingOff, 1) == 0)
                Console.Error.WriteLine($"tavizo: painted pictures are not kept in {Folder}, so the next start paints them again: {e.Message}");
        }
    }

    /// <summary>Removes the folders of other builds (only those that hold nothing but picture files), and
    /// temporary files of this build's that a run which ended mid-write left behind.</summary>
    public void RemoveOtherBuilds()
    {
        try
        {
            if (!Directory.Exists(Root)) return;
            foreach (var dir in Directory.EnumerateDirectories(Root))
            {
                string name = Path.GetFileName(dir);
                if (name == Build || name.Length != 32 || !name.All(char.IsAsciiHexDigitLower)) continue;
                if (Directory.EnumerateFileSystemEntries(dir).All(f => IsOurs(f) && File.Exists(f)))
                    Directory.Delete(dir, recursive: true);
            }
            if (!Directory.Exists(Folder)) return;
            var stale = DateTime.UtcNow - TimeSpan.FromMinutes(10);
            foreach (var temp in Directory.EnumerateFiles(Folder, "*.tmp"))
                if (File.GetLastWriteTimeUtc(temp) < stale) File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another game may be using them; the next start tries again.
        }
    }

    private static bool IsOurs(string file) => file.EndsWith(Extension, StringComparison.Ordinal) || file.EndsWith(".tmp", StringComparison.Ordinal);

    /// <summary>A 64-bit digest of the bytes, for telling a sound file from a damaged one (not against tampering).</summary>
    public static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        ulong a = 0x9E3779B97F4A7C15UL ^ (ulong)bytes.Length, b = 0xC2B2AE3D27D4EB4FUL;
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        int i = 0;
        // Two lanes, so that the multiplications of one overlap with the other's.
        for (; i + 1 < words.Length; i += 2)
        {
            a = BitOperations.RotateLeft(a ^ words[i], 31) * 0xBF58476D1CE4E5B9UL;
            b = BitOperations.RotateLeft(b ^ words[i + 1], 27) * 0x94D049BB133111EBUL;
        }
        if (i < words.Length) a = BitOperations.RotateLeft(a ^ words[i], 31) * 0xBF58476D1CE4E5B9UL;
        foreach (byte t in bytes[(words.Length * 8)..]) b = (b ^ t) * 0x100000001B3UL;
        ulong h = a ^ BitOperations.RotateLeft(b, 17);
        h = (h ^ (h >> 33)) * 0xFF51AFD7ED558CCDUL;
        return h ^ (h >> 29);
    }

    /// <summary>A short hex digest of values, for names of pictures painted from data.</summary>
    public static string Digest<T>(ReadOnlySpan<T> values) where T : unmanaged =>
        Checksum(MemoryMarshal.AsBytes(values)).ToString("x16", CultureInfo.InvariantCulture);
}
