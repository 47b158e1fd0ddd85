/*
 * Measures how long BaseResponse.Parse takes, and what it allocates, on one JSON answer that setup
 * builds once in memory.
 */
using BenchmarkDotNet.Attributes;
using Core.Net.Services;

namespace Benchmarks;

/// <summary>Parsing a 10 KB backend answer into its envelope (object data becomes a map).</summary>
[MemoryDiagnoser]
public class CoreEnvelopeBenchmarks
{
    private string answer = "";

    [GlobalSetup]
    public void Setup()
    {
        var rows = new List<string>();
        var data = "";
        // The text is rebuilt after each added row, so the loop stops at the first row that brings
        // it to 10,000 characters.
        for (var i = 0; data.Length < 10_000; i++)
        {
            rows.Add($"{{\"rank\":{i + 1},\"userId\":{1000 + i},\"fullName\":\"Player {i}\",\"score\":{90000 - i * 7},\"avatar\":\"https://cdn.example.com/a/{i}.jpg\"}}");
            data = "{\"total\":" + rows.Count + ",\"items\":[" + string.Join(",", rows) + "]}";
        }
        answer = "{\"statusCode\":200,\"message\":\"Success\",\"isError\":false,\"data\":" + data + "}";
    }

    [Benchmark]
    public int Parse10KbAnswer()
    {
        var envelope = BaseResponse.Parse(answer);
        // Returning a sum keeps the parse from being dropped as dead code.
        return ((Dictionary<string, object?>)envelope.data!).Count + envelope.statusCode;
    }
}
