/*
 * Collects the machine's model, name, operating system, memory and processor count into one object
 * that does not change afterwards. FromMachine hands the real file reader and the runtime's values
 * to Read, which works only from its arguments, so other file contents can be supplied. Memory and
 * model are worked out separately, each with its own fallback, so a missing or unreadable file
 * costs one fact and not the whole object.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Orvanta.Engine.Device;

/// <summary>What the game may learn about the machine it runs on.</summary>
public sealed class DeviceInfo
{
    public const string UnknownModel = "Desktop computer";

    private const long BytesPerMegabyte = 1024 * 1024;

    // Firmware fillers that name no product.
    private static readonly string[] Placeholders =
    [
        "To Be Filled By O.E.M.", "System Product Name", "System manufacturer", "Default string", "Not Specified", "None",
    ];

    public DeviceInfo(string model, string name, string operatingSystem, int memoryMegabytes, int processorCount)
    {
        Model = model;
        Name = name;
        OperatingSystem = operatingSystem;
        MemoryMegabytes = memoryMegabytes;
        ProcessorCount = processorCount;
    }

    public string Model { get; }

    public string Name { get; }

    public string OperatingSystem { get; }

    public int MemoryMegabytes { get; }

    public int ProcessorCount { get; }

    /// <summary>Reads the real machine: firmware names and memory from /sys and /proc where present.</summary>
    public static DeviceInfo FromMachine() => Read(
        ReadFileOrNull,
        Environment.MachineName,
        RuntimeInformation.OSDescription,
        Environment.ProcessorCount,
        GC.GetGCMemoryInfo().TotalAvailableMemoryBytes);

    /// <summary>Builds the facts from file contents (null when a file is missing) and fallbacks.</summary>
    internal static DeviceInfo Read(
        Func<string, string?> readFile,
        string machineName,
        string operatingSystem,
        int processorCount,
        long fallbackMemoryBytes)
    {
        // The division and the cap come before the cast, so a huge byte count becomes int.MaxValue
        // instead of wrapping.
        var memory = ParseMemTotalMegabytes(readFile("/proc/meminfo")) ?? (int)Math.Min(int.MaxValue, fallbackMemoryBytes / BytesPerMegabyte);
        return new DeviceInfo(ReadModel(readFile), machineName, operatingSystem, memory, processorCount);
    }

    internal static int? ParseMemTotalMegabytes(string? meminfo)
    {
        if (meminfo is null)
        {
            return null;
        }

        foreach (var line in meminfo.AsSpan().EnumerateLines())
        {
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal))
            {
                continue;
            }

            // "MemTotal:   16384000 kB" leaves "16384000 kB" here, which gives 16000 megabytes.
            // NumberStyles.None takes digits only, so a signed number yields null and the caller's
            // fallback applies.
            var rest = line["MemTotal:".Length..].Trim();
            if (rest.EndsWith("kB", StringComparison.Ordinal)
                && long.TryParse(rest[..^2].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var kilobytes))
            {
                return (int)Math.Min(int.MaxValue, kilobytes / 1024);
            }

            return null;
        }

        return null;
    }

    private static string ReadModel(Func<string, string?> readFile)
    {
        var product = Named(readFile("/sys/class/dmi/id/product_name"));
        if (product is not null)
        {
            // "Dell Inc." + "Dell XPS 13" must not read "Dell Inc. Dell XPS 13".
            var vendor = Named(readFile("/sys/class/dmi/id/sys_vendor"));
            // Only the vendor's first word is compared with the product: "Acme Ltd" and "Box 5"
            // give "Acme Ltd Box 5", while "ACME Box 5" stays as it is.
            var brand = vendor?.Split(' ', 2)[0];
            return brand is null || product.StartsWith(brand, StringComparison.OrdinalIgnoreCase) ? product : $"{vendor} {product}";
        }

        // Reached when the product name is missing, blank or a filler; the vendor is not read
        // then.
        return Named(readFile("/proc/device-tree/model")) ?? UnknownModel;
    }

    private static string? Named(string? raw)
    {
        // Trim does not count NUL as white space, so a trailing one is cut separately, and the
        // last Trim removes blanks that stood before it.
        var text = raw?.Trim().TrimEnd('\0').Trim();
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        foreach (var placeholder in Placeholders)
        {
            if (string.Equals(text, placeholder, StringComparison.OrdinalIgnoreCase))
            {
                return null;
            }
        }

        return text;
    }

    private static string? ReadFileOrNull(string path)
    {
        try
        {
            // The file can still vanish or deny access after the Exists check, so the catch is
            // needed as well.
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
