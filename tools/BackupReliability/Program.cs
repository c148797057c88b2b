using System.Globalization;
using BackupReliability;

// Reliability runs of the backup (see README.md):
//   BackupReliability damaged [count] [seed]   damaged backup files restored through the dialog
//   BackupReliability kill [kills] [seed]      restores killed with SIGKILL at random instants
if (args.Length >= 4 && args[0] == "child")
{
    return KillRun.Child(args[1], args[2], args[3]);
}

int Number(int index, int fallback) => args.Length > index ? int.Parse(args[index], CultureInfo.InvariantCulture) : fallback;

return args.FirstOrDefault() switch
{
    "damaged" => DamagedFilesRun.Run(Number(1, 10_000), Number(2, 17), Console.Out),
    "kill" => KillRun.Run(Number(1, 200), Number(2, 17), Console.Out),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: BackupReliability <damaged [count] [seed] | kill [kills] [seed]>");
    return 2;
}
