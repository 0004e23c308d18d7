using System.Globalization;
using Korvo.SaveWriter;

// Korvo.SaveWriter KIND DATA_FOLDER FIRST COUNT: writes states FIRST .. FIRST+COUNT-1 of one store, printing
// "ready" once the store is open and each state's number once its write has completed.
if (args is not [var kind, var data, var first, var count])
{
    Console.Error.WriteLine("usage: Korvo.SaveWriter KIND DATA_FOLDER FIRST COUNT");
    return 2;
}
var write = SavedStores.Writer(kind, data);
var from = int.Parse(first, CultureInfo.InvariantCulture);
var to = from + int.Parse(count, CultureInfo.InvariantCulture);
Console.Out.WriteLine("ready");
Console.Out.Flush();
for (var n = from; n < to; n++)
{
    write(n);
    Console.Out.WriteLine(n.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}
return 0;
