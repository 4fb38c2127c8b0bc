/*
 * Tells readers of an analytics value which typed accessor matches it.
 */
namespace Elemancer.Platform.Analytics;

public enum AnalyticsValueKind
{
    Int,
    Bool,
    String,
}
