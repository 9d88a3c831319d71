/*
 * Checks how the device's model and memory are derived from system files, with fallbacks when they
 * are missing or useless. DeviceInfo.Read takes the file reader as a function, so the tests supply
 * file contents from memory and use null for an absent file. One last test reads the real machine
 * and asserts only what holds on any host.
 */
using Orvanta.Engine.Device;

namespace Orvanta.Engine.Tests.Device;

public sealed class DeviceInfoTests
{
    /// <summary>
    /// 3 GiB, which the memory rows expect to see as 3072 whenever meminfo gives no usable total.
    /// </summary>
    private const long FallbackBytes = 3L * 1024 * 1024 * 1024;

    /// <summary>
    /// The columns are product, vendor, device tree and expected model. The vendor is put in front
    /// unless the product already carries the brand, as "Dell XPS 13" does. Filler products fall
    /// through to the device tree, and a vendor alone does not make a model. Line ends and the
    /// trailing NUL are trimmed.
    /// </summary>
    public static TheoryData<string?, string?, string?, string> Models => new()
    {
        { "ThinkPad X1 Carbon\n", "LENOVO\n", null, "LENOVO ThinkPad X1 Carbon" },
        { "Dell XPS 13", "Dell Inc.", null, "Dell XPS 13" },
        { "XPS 13 9370", "Dell Inc.", null, "Dell Inc. XPS 13 9370" },
        { "Framework Laptop", null, null, "Framework Laptop" },
        { "To Be Filled By O.E.M.\n", "To Be Filled By O.E.M.", "Raspberry Pi 4 Model B Rev 1.4\0", "Raspberry Pi 4 Model B Rev 1.4" },
        { "System Product Name", "ASUS", null, DeviceInfo.UnknownModel },
        { "  \n", null, "", DeviceInfo.UnknownModel },
        { null, null, null, DeviceInfo.UnknownModel },
    };

    [Theory]
    [MemberData(nameof(Models))]
    public void The_model_comes_from_the_firmware_names_skipping_fillers(string? product, string? vendor, string? deviceTree, string expected)
    {
        var files = new Dictionary<string, string?>
        {
            ["/sys/class/dmi/id/product_name"] = product,
            ["/sys/class/dmi/id/sys_vendor"] = vendor,
            ["/proc/device-tree/model"] = deviceTree,
        };

        var device = DeviceInfo.Read(path => files.GetValueOrDefault(path), "cockpit", "Linux 6.8", 8, FallbackBytes);

        Assert.Equal(expected, device.Model);
        Assert.Equal("cockpit", device.Name);
        Assert.Equal("Linux 6.8", device.OperatingSystem);
        Assert.Equal(8, device.ProcessorCount);
    }

    /// <summary>
    /// Kilobytes are divided by 1024 and cut off, not rounded: 16318012 / 1024 is about 15935.56
    /// and gives 15935. MemTotal need not come first, but a value that is not a number or not in kB
    /// leads to the fallback.
    /// </summary>
    [Theory]
    [InlineData("MemTotal:       16318012 kB\nMemFree:         1000 kB\n", 15935)]
    [InlineData("MemFree: 1 kB\nMemTotal: 2048 kB", 2)]
    [InlineData("MemTotal: lots", 3072)]
    [InlineData("MemTotal: 2048 MB", 3072)]
    [InlineData("", 3072)]
    [InlineData(null, 3072)]
    public void Memory_comes_from_meminfo_else_from_what_the_runtime_sees(string? meminfo, int expectedMegabytes)
    {
        var device = DeviceInfo.Read(path => path == "/proc/meminfo" ? meminfo : null, "m", "os", 1, FallbackBytes);

        Assert.Equal(expectedMegabytes, device.MemoryMegabytes);
    }

    [Fact]
    public void The_real_machine_reports_plausible_facts()
    {
        var device = DeviceInfo.FromMachine();

        Assert.NotEmpty(device.Model);
        Assert.NotEmpty(device.OperatingSystem);
        Assert.True(device.MemoryMegabytes > 0);
        Assert.Equal(Environment.ProcessorCount, device.ProcessorCount);
    }
}
