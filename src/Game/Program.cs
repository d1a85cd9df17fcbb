/*
 * Sets the invariant culture for current and new threads before parsing, then prints the usage
 * (exit 0), reports parse errors on stderr (exit 2) or returns GameMain's exit code.
 */
using System.Globalization;
using Overtake.Engine;
using Overtake.Game;

CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;

var options = HostOptions.Parse(args);
if (options.Help)
{
    Console.WriteLine(HostOptions.Usage);
    return 0;
}
if (options.Errors.Count > 0)
{
    foreach (var e in options.Errors) Console.Error.WriteLine(e);
    Console.Error.WriteLine(HostOptions.Usage);
    return 2;
}
return GameMain.Run(options);
