using System.Globalization;
using Spirehold.Platform;
using Spirehold.StoreWriter;

// Opens a store in the given folder and performs the progress schedule's writes from the given
// index on, printing "ready" once the store is open and each write's number once it has completed,
// until killed (or until the optional count is reached).
if (args.Length < 2 || !long.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var done))
{
    Console.Error.WriteLine("usage: Spirehold.StoreWriter <folder> <writes already done> [count]");
    return 64;
}

var limit = args.Length > 2 ? long.Parse(args[2], CultureInfo.InvariantCulture) : long.MaxValue;
var store = new FileKeyValueStore(args[0]);
Console.Out.WriteLine("ready");
for (var index = done + 1; index - done <= limit; index++)
{
    ProgressSchedule.Apply(store, index);
    if (!store.IsPersisting)
    {
        Console.Error.WriteLine($"write {index} did not reach the disk");
        return 2;
    }

    Console.Out.WriteLine(index.ToString(CultureInfo.InvariantCulture));
}

return 0;
