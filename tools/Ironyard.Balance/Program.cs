/*
 * Runs one simulated player from the command line: options are looked up by name, the profile is
 * resolved, Simulation plays it on a save kept inside the output folder, and Report writes the
 * resulting ledger there. The exit code is 0 when the ledger holds no violations, 2 when it holds
 * some, and 1 when the profile name or a duration is refused.
 */
using System.Globalization;
using Ironyard.Balance;

// dotnet run --project tools/Ironyard.Balance -- --days 7 --player engaged --out DIR [--seed N] [--hours H]
string? Option(string name) => Array.IndexOf(args, name) is int at and >= 0 && at + 1 < args.Length ? args[at + 1] : null;

double days = double.Parse(Option("--days") ?? "7", CultureInfo.InvariantCulture);
double? hours = Option("--hours") is { } h ? double.Parse(h, CultureInfo.InvariantCulture) : null;
int seed = int.Parse(Option("--seed") ?? "1", CultureInfo.InvariantCulture);
string name = Option("--player") ?? "engaged";
string output = Path.GetFullPath(Option("--out") ?? "balance-out");
if (Profile.Named(name) is not { } profile)
{
    Console.Error.WriteLine($"--player takes one of {string.Join(", ", Profile.All.Select(p => p.Name))}");
    return 1;
}
if (days <= 0 || hours is <= 0)
{
    Console.Error.WriteLine("--days and --hours take a number above 0");
    return 1;
}

Directory.CreateDirectory(output);
string save = Path.Combine(output, "save-" + profile.Name);
// Simulation opens every sitting on this folder, so progress left by an earlier run would carry
// into this one.
if (Directory.Exists(save)) Directory.Delete(save, recursive: true);
Console.WriteLine($"balance lab: {profile.Name}, {days.ToString(CultureInfo.InvariantCulture)} days ({profile.MinutesADay:0} minutes of play a day), seed {seed}, into {output}");
var ledger = new Simulation(profile, save, seed, Console.WriteLine).Run(days, hours);
Report.Write(ledger, output);
foreach (var v in ledger.Violations) Console.WriteLine("INVARIANT BROKEN: " + v);
return ledger.Violations.Count == 0 ? 0 : 2;
