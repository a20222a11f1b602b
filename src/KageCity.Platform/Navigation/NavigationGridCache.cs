/*
 * Keeps baked grids under a text key in two levels: a short list in memory and, when Directory is
 * set, one file per key. Find tries memory and then the file, and returns null when neither has
 * the grid; Store puts a grid in both. Serialise and Deserialise must agree on the order and type
 * of each value. A file is the serialised payload followed by an 8-byte checksum, which Load
 * verifies before anything is parsed.
 */
using KageCity.Platform.Core;

namespace KageCity.Platform.Navigation;

/// <summary>
/// Baked grids by scene content: the last few in memory, and optionally every one as a file in a
/// directory, so that a level loads its grid instead of baking it again. A damaged or foreign file is
/// reported, ignored and replaced by a fresh bake.
/// </summary>
internal sealed class NavigationGridCache
{
    private const int MemoryEntries = 4;
    /// <summary>
    /// Has to change with the layout written by Serialise, so that Deserialise turns away files in
    /// the older layout.
    /// </summary>
    private const int FormatVersion = 1;
    private static readonly byte[] Magic = "KCNAVGRD"u8.ToArray();

    /// <summary>
    /// Most recently used first; Find moves a hit to the front, so the entry dropped at the end is
    /// the one unused for longest.
    /// </summary>
    private readonly List<(string Key, NavigationGrid Grid)> recent = new();

    public string? Directory { get; set; }

    /// <summary>
    /// A hit in memory is matched by key alone, and the settings are compared only for a grid read
    /// from a file, so a key has to differ wherever the settings do.
    /// </summary>
    public NavigationGrid? Find(string key, NavigationBakeSettings settings, GameLog log)
    {
        for (var i = 0; i < recent.Count; i++)
        {
            if (recent[i].Key != key) continue;
            var hit = recent[i];
            recent.RemoveAt(i);
            recent.Insert(0, hit);
            return hit.Grid;
        }
        var loaded = Load(key, settings, log);
        if (loaded is not null) Remember(key, loaded);
        return loaded;
    }

    public void Store(string key, NavigationGrid grid, GameLog log)
    {
        Remember(key, grid);
        Save(key, grid, log);
    }

    /// <summary>
    /// Does not look for an older entry with the same key; Find calls it only after its own search
    /// of the list has missed.
    /// </summary>
    private void Remember(string key, NavigationGrid grid)
    {
        recent.Insert(0, (key, grid));
        if (recent.Count > MemoryEntries) recent.RemoveAt(recent.Count - 1);
    }

    /// <summary>
    /// Returns null when no directory is set, which turns off both reading and writing. The key is
    /// hashed to 16 hex digits to make a short, valid file name; the full key is stored inside the
    /// file, so Deserialise can tell two keys with the same hash apart.
    /// </summary>
    private string? FileFor(string key)
    {
        if (string.IsNullOrEmpty(Directory)) return null;
        var hash = new StableHash();
        hash.Add(key);
        return Path.Combine(Directory, $"{hash.Value:x16}.navgrid");
    }

    // ---- files ----

    private void Save(string key, NavigationGrid grid, GameLog log)
    {
        var file = FileFor(key);
        if (file is null) return;
        // The grid is written beside its destination and moved into place only once complete and
        // closed, so an interrupted write leaves a stray .tmp and not a half-written grid under
        // the real name.
        var temporary = file + ".tmp";
        try
        {
            System.IO.Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write))
            {
                var payload = Serialise(key, grid);
                stream.Write(payload);
                var sum = new StableHash();
                sum.Add(payload);
                stream.Write(BitConverter.GetBytes(sum.Value));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Navigation: could not keep the baked grid in '{file}': {e.Message}");
            // A failed save costs only the file: Store has already put the grid in memory. Failure
            // to remove the leftover is ignored, as the next save of this key overwrites it.
            try { File.Delete(temporary); } catch (Exception ignored) when (ignored is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Array lengths are not written, because they follow from width, depth and the surface count.
    /// The result can be taken after the writer has closed the stream, since a MemoryStream still
    /// gives its bytes then.
    /// </summary>
    private static byte[] Serialise(string key, NavigationGrid grid)
    {
        using var memory = new MemoryStream();
        using (var w = new BinaryWriter(memory))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(key);
            var s = grid.Settings;
            w.Write(s.CellSize);
            w.Write(s.AgentRadius);
            w.Write(s.AgentHeight);
            w.Write(s.StepHeight);
            w.Write(s.MaxCellsPerSide);
            w.Write(grid.OriginX);
            w.Write(grid.OriginZ);
            w.Write(grid.Width);
            w.Write(grid.Depth);
            w.Write(grid.RegionCount);
            w.Write(grid.SurfaceCount);
            foreach (var v in grid.ColumnStart) w.Write(v);
            foreach (var v in grid.Height) w.Write(v);
            foreach (var v in grid.SurfaceColumn) w.Write(v);
            w.Write(grid.Links);
            w.Write(grid.WalkMask);
            foreach (var v in grid.Region) w.Write(v);
        }
        return memory.ToArray();
    }

    private NavigationGrid? Load(string key, NavigationBakeSettings settings, GameLog log)
    {
        var file = FileFor(key);
        if (file is null || !File.Exists(file)) return null;
        try
        {
            var bytes = File.ReadAllBytes(file);
            // The least a file can hold is the magic and the checksum. The exception texts here
            // and in Deserialise are worded to fit inside the brackets of the warning below.
            if (bytes.Length < Magic.Length + 8) throw new InvalidDataException("the file is cut short");
            var payload = bytes.AsSpan(0, bytes.Length - 8);
            var sum = new StableHash();
            sum.Add(payload);
            if (BitConverter.ToUInt64(bytes, bytes.Length - 8) != sum.Value) throw new InvalidDataException("its checksum does not match");
            return Deserialise(payload.ToArray(), key, settings);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or EndOfStreamException)
        {
            log.Warning($"Navigation: ignoring the cached grid '{file}' ({e.Message}); baking it again.");
            return null;
        }
    }

    private static NavigationGrid Deserialise(byte[] payload, string key, NavigationBakeSettings settings)
    {
        using var r = new BinaryReader(new MemoryStream(payload));
        if (!r.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic)) throw new InvalidDataException("it is not a navigation grid");
        if (r.ReadInt32() != FormatVersion) throw new InvalidDataException("it was written by another version");
        // Catches a different key whose hash gave the same file name.
        if (r.ReadString() != key) throw new InvalidDataException("it belongs to other scene content");
        var stored = new NavigationBakeSettings
        {
            CellSize = r.ReadSingle(),
            AgentRadius = r.ReadSingle(),
            AgentHeight = r.ReadSingle(),
            StepHeight = r.ReadSingle(),
            MaxCellsPerSide = r.ReadInt32(),
        };
        if (stored != settings) throw new InvalidDataException("it was baked with other settings");
        var originX = r.ReadSingle();
        var originZ = r.ReadSingle();
        var width = r.ReadInt32();
        var depth = r.ReadInt32();
        var regionCount = r.ReadInt32();
        var count = r.ReadInt32();
        var limit = Math.Max(1, settings.MaxCellsPerSide);
        // Zero sizes are allowed because the empty grid has them. A region contains at least one
        // surface, so there cannot be more regions than surfaces.
        if (width < 0 || depth < 0 || width > limit || depth > limit || count < 0 || regionCount < 0 || regionCount > count
            || !float.IsFinite(originX) || !float.IsFinite(originZ))
            throw new InvalidDataException("its size is out of range");
        var columns = width * depth;
        // Each array must fit in what is left of the file before it is allocated.
        long needed = (columns + 1L) * 4 + count * (4L + 4 + 8 + 1 + 4);
        // Each surface takes 21 bytes: height 4, column 4, links 8, walk mask 1 and region 4. With
        // 2 columns and 3 surfaces, 12 + 63 = 75 bytes must remain, neither more nor fewer.
        if (needed != payload.Length - r.BaseStream.Position) throw new InvalidDataException("its length does not match its size");

        var columnStart = ReadInts(r, columns + 1);
        var height = new float[count];
        for (var i = 0; i < count; i++) height[i] = r.ReadSingle();
        var surfaceColumn = ReadInts(r, count);
        var links = r.ReadBytes(count * 8);
        var walkMask = r.ReadBytes(count);
        var region = ReadInts(r, count);

        if (columnStart[0] != 0 || columnStart[columns] != count) throw new InvalidDataException("its columns do not add up");
        for (var c = 0; c < columns; c++)
        {
            // Starts may not go backwards, and a column must have fewer than NoLink surfaces for
            // its layers to fit the link byte, the same cap the baker keeps.
            if (columnStart[c + 1] < columnStart[c] || columnStart[c + 1] - columnStart[c] >= NavigationGrid.NoLink)
                throw new InvalidDataException("its columns do not add up");
            for (var s = columnStart[c]; s < columnStart[c + 1]; s++)
            {
                if (surfaceColumn[s] != c) throw new InvalidDataException("a surface sits in the wrong column");
            }
        }
        for (var s = 0; s < count; s++)
        {
            // Region -1 is valid and marks a blocked surface.
            if (!float.IsFinite(height[s]) || region[s] < -1 || region[s] >= regionCount) throw new InvalidDataException("a surface is out of range");
            var c = surfaceColumn[s];
            for (var dir = 0; dir < 8; dir++)
            {
                var layer = links[s * 8 + dir];
                if (layer == NavigationGrid.NoLink)
                {
                    // Code that follows the walk mask, such as BuildRegions, takes the link for
                    // granted, so a walk bit without one is refused.
                    if ((walkMask[s] & (1 << dir)) != 0) throw new InvalidDataException("a walk has no link");
                    continue;
                }
                var nx = c % width + NavigationGrid.DirX[dir];
                var nz = c / width + NavigationGrid.DirZ[dir];
                // Tested on x and z separately, before they are joined into an index: in a grid 10
                // wide, a step in +X from column 9 would otherwise pass as column 10, the start of
                // the next row.
                if (nx < 0 || nz < 0 || nx >= width || nz >= depth) throw new InvalidDataException("a link leaves the grid");
                var n = nz * width + nx;
                if (layer >= columnStart[n + 1] - columnStart[n]) throw new InvalidDataException("a link leads nowhere");
            }
        }
        return new NavigationGrid(settings, originX, originZ, width, depth, columnStart, height, surfaceColumn, links, walkMask, region, regionCount);
    }

    private static int[] ReadInts(BinaryReader r, int count)
    {
        var values = new int[count];
        for (var i = 0; i < count; i++) values[i] = r.ReadInt32();
        return values;
    }
}
