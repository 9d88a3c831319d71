/*
 * Takes the start command out of the repository's Dockerfile and systemd unit and passes its
 * arguments through the server's own parsing, settings and validation. No process is started, so
 * only the arguments are checked. A failure names the file whose command line is refused.
 */
using System.Text.Json;
using Orvanta.Backend.Hosting;

namespace Orvanta.Backend.Tests.Hosting;

/// <summary>The server the systemd unit and the container start is one the server's own checks let start.</summary>
public sealed class DeployFilesTests
{
    [Theory]
    [InlineData("deploy/Dockerfile")]
    [InlineData("deploy/orvanta-backend.service")]
    public void The_deployed_command_line_serves_and_passes_the_start_up_checks(string file)
    {
        var args = StartArguments(File.ReadAllLines(Path.Combine(RepositoryRoot(), file)));

        Assert.True(CommandLine.TryParse(args, out var positional, out var named, out var ceilings, out var problem), problem);
        Assert.Empty(positional);
        // The environment lookup answers null for every name, so variables set on the test machine
        // cannot hide or cause a failure.
        var options = CommandLine.OptionsFrom(ServerSettings.Resolve(named, ceilings, _ => null));
        var refusal = Record.Exception(options.Validate);
        Assert.True(refusal is null, $"{file} starts a server that refuses to start: {refusal?.Message}");
    }

    /// <summary>The arguments after the program of a Dockerfile's ENTRYPOINT or a unit's ExecStart.</summary>
    private static string[] StartArguments(string[] lines)
    {
        foreach (var line in lines)
        {
            // The exec form is a JSON array, so ["server", "--a", "b"] yields "--a" and "b" once
            // the program is cut off.
            if (line.StartsWith("ENTRYPOINT ", StringComparison.Ordinal))
                return JsonSerializer.Deserialize<string[]>(line["ENTRYPOINT ".Length..])![1..];
            // Splits on plain spaces and does not interpret quotes, so an argument containing a
            // space would come apart.
            if (line.StartsWith("ExecStart=", StringComparison.Ordinal))
                return line["ExecStart=".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)[1..];
        }
        throw new InvalidOperationException("No ENTRYPOINT or ExecStart line.");
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries towards the root until a folder holds the solution file,
        // which works at any build output depth.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Orvanta.sln")))
                return folder.FullName;
        }
        throw new InvalidOperationException("Orvanta.sln was not found above " + AppContext.BaseDirectory);
    }
}
