/*
 * Hands the arguments and console writers to CommandLine.RunAsync, whose result becomes the exit
 * code.
 */
using Orvanta.Backend.Hosting;

return await CommandLine.RunAsync(args, Console.Out, Console.Error);
