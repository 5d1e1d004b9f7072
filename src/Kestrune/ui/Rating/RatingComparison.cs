/*
 * Tells how a rating stands against another; Default means equal or nothing to compare with.
 */
namespace Kestrune;

public enum RatingComparison
{
    Default,
    Lower,
    Higher,
}
