/*
 * Adds a percentile column to BenchmarkDotNet's summary table, taking each cell from the
 * benchmark's result statistics. The constructor's number picks the percentile and also sets the
 * column's id, header, order and legend.
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace MofuruReversi.Benchmarks;

/// <summary>A latency percentile over the measured iterations (each iteration is one operation).</summary>
public sealed class PercentileColumn(int percentile) : IColumn
{
    public string Id => $"{nameof(PercentileColumn)}.P{percentile}";

    public string ColumnName => $"P{percentile}";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Statistics;

    public int PriorityInCategory => percentile;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Time;

    public string Legend => $"{percentile}th percentile of one operation's time";

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) =>
        GetValue(summary, benchmarkCase, SummaryStyle.Default);

    /// <summary>
    /// The style is not consulted, so each cell picks its own unit and one column can mix ms and
    /// μs.
    /// </summary>
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        // Null when the summary holds no report for this benchmark or the report has no results.
        var statistics = summary[benchmarkCase]?.ResultStatistics;
        if (statistics is null)
        {
            return "NA";
        }

        // From one million nanoseconds up the unit is ms: 2,500,000 gives "2.500 ms", while
        // 850,000 gives "850.000 μs".
        var nanoseconds = statistics.Percentiles.Percentile(percentile);
        return nanoseconds >= 1_000_000
            ? (nanoseconds / 1_000_000).ToString("0.000", CultureInfo.InvariantCulture) + " ms"
            : (nanoseconds / 1_000).ToString("0.000", CultureInfo.InvariantCulture) + " μs";
    }
}
