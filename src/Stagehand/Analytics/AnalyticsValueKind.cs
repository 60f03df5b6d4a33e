/*
 * Tags an AnalyticsValue; Int is zero, so a default value reads as integer 0.
 */
namespace Stagehand.Analytics;

public enum AnalyticsValueKind
{
    Int,
    Float,
    String,
    Bool,
}
