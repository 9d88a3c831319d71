/*
 * Prints one result line to standard output, led by its bench's name in brackets.
 */
namespace Orvanta.Bench;

internal static class Report
{
    public static void Line(string bench, string text) => Console.WriteLine($"[{bench}] {text}");
}
