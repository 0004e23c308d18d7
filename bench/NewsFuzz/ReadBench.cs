/*
 * Times two ways of reading one gzipped news document and prints them side by side. Run builds the
 * document around the text of a file, packs it once outside the timing, and hands each way as a
 * delegate to measure, which returns the average time and allocation per call. Plain unpacking is
 * the base of the ratio column.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using Korvo.NewsFeed;

namespace Korvo.NewsFuzz;

/// <summary>
/// The cost of reading the shipped announcement as the start does (unpack in 4096-byte chunks, check, metadata,
/// cleaning) beside the two steps it cannot avoid (unpacking the stream and decoding the text), per read.
/// </summary>
public static class ReadBench
{
    public static void Run(string documentPath, int reads)
    {
        var text = File.ReadAllText(documentPath).Replace("\r\n", "\n").Trim();
        var document = "~~~START~~~\n" + text + "\n~~META_START~~{\"new_news\":true,\"upgrade_required\":false,\"news_identifier\":\"w\",\"kw_version\":1,\"keywords\":\"Boxing|MMA\"}~~META_END~~\n~~~END~~~\n";
        var plain = Encoding.UTF8.GetBytes(document);
        var packed = Mutator.Compress(plain);
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { ["Content-Encoding"] = "gzip" };

        var unpack = measure(reads, () =>
        {
            using var gzip = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
            var output = new MemoryStream();
            gzip.CopyTo(output);
            // GetBuffer returns the stream's own array without the copy that ToArray makes; the
            // array can be longer than the data, so the stream's length bounds the decoding.
            return Encoding.UTF8.GetString(output.GetBuffer(), 0, (int)output.Length).Length;
        });
        var read = measure(reads, () => NewsDocument.Read(packed, headers).Cleaned.Length);

        Console.WriteLine($"Reading the shipped announcement: {plain.Length:N0} bytes of text, {packed.Length:N0} packed, {reads:N0} reads");
        Console.WriteLine($"{"",-46} {"µs/read",9} {"bytes/read",11} {"× unpack",9}");
        Console.WriteLine($"{"unpack and decode only",-46} {unpack.Micros,9:0.0} {unpack.Bytes,11:N0} {1.0,9:0.00}");
        Console.WriteLine($"{"the news reading (check, metadata, cleaning)",-46} {read.Micros,9:0.0} {read.Bytes,11:N0} {read.Micros / unpack.Micros,9:0.00}");
    }

    private static (double Micros, long Bytes) measure(int reads, Func<int> work)
    {
        // Warms up first, so that first-call costs stay out of the figures.
        for (var i = 0; i < 200; i++) work();
        var sink = 0;
        // Counts this thread's allocations alone, so work must run synchronously; reads must be
        // above zero, as both totals are divided by it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < reads; i++) sink += work();
        clock.Stop();
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / reads;
        // Using the sum keeps the results observable, so the calls cannot be optimised away.
        if (sink == 42) Console.WriteLine();
        return (clock.Elapsed.TotalMicroseconds / reads, bytes);
    }
}
