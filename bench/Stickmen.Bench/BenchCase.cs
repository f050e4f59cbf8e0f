namespace Stickmen.Bench;

/// <summary>
/// One named figure of the benchmark. <see cref="Baseline"/> names the case its cost is compared
/// with (run first, in the same process); <see cref="Units"/> is how many things the case carries,
/// for a cost per unit above the baseline.
/// </summary>
public sealed record BenchCase(string Name, string Description, Func<CaseResult> Run, string? Baseline = null, int Units = 0, bool NeedsDisplay = false);

/// <summary>What a case measured, plus short facts worth printing under the table.</summary>
public sealed record CaseResult(FrameStats Stats, IReadOnlyList<string>? Notes = null);
