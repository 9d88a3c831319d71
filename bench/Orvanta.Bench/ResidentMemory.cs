/*
 * Adds up the Rss fields of /proc/self/smaps by kind of mapping. ByKind reads the file once, line
 * by line: a header sets the current kind through KindOf, and the Rss field that follows is added
 * to that kind. KindOf returns an index into s_kinds, so the order of the names and the numbers it
 * returns must change together.
 */
using System.Globalization;

namespace Orvanta.Bench;

/// <summary>Where this process's resident memory lies now, by kind of mapping, from /proc/self/smaps.</summary>
internal static class ResidentMemory
{
    private static readonly string[] s_kinds =
        ["graphics driver (Mesa, LLVM)", "compiled code (mapped twice)", ".NET runtime and assemblies", "malloc heap", "anonymous (GC heap, driver buffers, stacks)", "other files"];

    /// <summary>Megabytes resident per kind, largest first; empty where /proc is missing.</summary>
    public static IReadOnlyList<(string Kind, double Megabytes)> ByKind()
    {
        if (!File.Exists("/proc/self/smaps"))
        {
            return [];
        }
        var kilobytes = new long[s_kinds.Length];
        // The first line of smaps is a header, so this is replaced before a size is added.
        var kind = 0;
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            var space = line.IndexOf(' ', StringComparison.Ordinal);
            // A mapping's header starts "start-end"; its fields start "Name:".
            if (space > 0 && line.AsSpan(0, space).Contains('-') && line[space - 1] != ':')
            {
                kind = KindOf(line);
            }
            else if (line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                // "Rss:     132 kB" is cut to "132 kB", then TrimEnd removes the trailing letters
                // k and B and the last Trim the space, which leaves 132.
                kilobytes[kind] += long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
            }
        }
        var result = new List<(string, double)>();
        for (var i = 0; i < s_kinds.Length; i++)
        {
            result.Add((s_kinds[i], kilobytes[i] / 1024.0));
        }
        result.Sort((a, b) => b.Item2.CompareTo(a.Item2));
        return result;
    }

    /// <summary>The kind of a mapping's header line ("start-end perms offset dev inode [path]").</summary>
    private static int KindOf(string header)
    {
        // At most six pieces, so a path with spaces stays whole in the last one. A mapping with no
        // path has five.
        var fields = header.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        var path = fields.Length > 5 ? fields[5].Trim() : "";
        if (path.Contains("/dri/", StringComparison.Ordinal) || path.Contains("libLLVM", StringComparison.Ordinal) || path.Contains("libgallium", StringComparison.Ordinal))
        {
            return 0;
        }
        if (path.Contains("doublemapper", StringComparison.Ordinal))
        {
            return 1;
        }
        if (path.Contains("/dotnet/", StringComparison.Ordinal) || path.EndsWith(".dll", StringComparison.Ordinal))
        {
            return 2;
        }
        // Must come before the last test, which would count "[heap]" as anonymous with the other
        // bracketed names.
        if (path == "[heap]")
        {
            return 3;
        }
        // No path, or a bracketed name such as "[stack]", is anonymous memory; a path that matched
        // nothing above is another file.
        return path.Length == 0 || path.StartsWith('[') ? 4 : 5;
    }
}
