/*
 * Parses the command line, builds the node and runs it; exit code 2 means bad arguments, 3 a
 * failed start.
 */
using Korvo.Services;

ServicesOptions options;
// Tested before parsing, because Parse would reject --help as an unknown option.
if (args.Contains("--help"))
{
    Console.WriteLine(ServicesOptions.Usage);
    return 0;
}
try
{
    options = ServicesOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(ServicesOptions.Usage);
    return 2;
}

WebApplication app;
try
{
    app = await ServicesApp.BuildAsync(options);
}
catch (Exception e) when (e is System.Data.Common.DbException or IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
{
    Console.Error.WriteLine("Korvo.Services cannot start: " + e.Message);
    return 3;
}
await app.RunAsync();
return 0;
