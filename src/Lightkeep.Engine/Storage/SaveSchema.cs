using System.Globalization;

namespace Lightkeep.Engine.Storage;

/// <summary>
/// What each saved key may hold — its type and the range the game can reach — and which keys belong together,
/// so a save that parses keeps every good entry and loses only the bad ones (with their companions).
/// </summary>
/// <remarks>
/// A key without a rule is kept as it was read: an older or newer game may have written it. A group is all or
/// nothing: when one of its keys is bad, or its <see cref="Check"/> fails, every key of the group is dropped, so
/// a skill's value never outlives its price and a quest's progress never outlives its goal.
/// </remarks>
public sealed class SaveSchema
{
    private readonly Dictionary<string, KeyRule> _rules = new(StringComparer.Ordinal);
    private readonly List<(string Prefix, Func<string, bool> Suffix, KeyRule Rule)> _families = [];
    private readonly List<(string Prefix, Func<string, long> Rank)> _sheddable = [];
    private readonly Dictionary<string, Func<Func<string, double?>, string?>> _checks = new(StringComparer.Ordinal);

    /// <summary>A key holding a whole number in <paramref name="min"/>..<paramref name="max"/>.</summary>
    public SaveSchema Int(string key, int min, int max, string? group = null)
    {
        _rules[key] = new KeyRule(false, min, max, group);
        return this;
    }

    /// <summary>A key holding a finite float in <paramref name="min"/>..<paramref name="max"/>.</summary>
    public SaveSchema Float(string key, float min, float max, string? group = null)
    {
        _rules[key] = new KeyRule(true, min, max, group);
        return this;
    }

    /// <summary>Whole-number keys made of <paramref name="prefix"/> and a part that <paramref name="suffix"/> accepts.</summary>
    public SaveSchema IntFamily(string prefix, Func<string, bool> suffix, int min, int max)
    {
        _families.Add((prefix, suffix, new KeyRule(false, min, max, null)));
        return this;
    }

    /// <summary>
    /// Marks the keys of the family <paramref name="prefix"/> as records the game can best do without: when a
    /// save would grow past what is read back, they are given up lowest <paramref name="rank"/> first (after
    /// any key no rule knows). Keys with a rule of their own are never given up.
    /// </summary>
    public SaveSchema MayShed(string prefix, Func<string, long> rank)
    {
        _sheddable.Add((prefix, rank));
        return this;
    }

    /// <summary>
    /// The keys of <paramref name="keys"/> that may be given up to keep a save small enough to read back, in the
    /// order to give them up: keys no rule knows (written by another version) first, then the families marked
    /// with <see cref="MayShed"/>, lowest rank first.
    /// </summary>
    internal IEnumerable<string> SheddingOrder(IEnumerable<string> keys)
    {
        var unknown = new List<string>();
        var ranked = new List<(int Family, long Rank, string Key)>();
        foreach (string key in keys)
        {
            int family = _sheddable.FindIndex(f => key.StartsWith(f.Prefix, StringComparison.Ordinal));
            if (family >= 0 && RuleFor(key) != null)
            {
                ranked.Add((family, _sheddable[family].Rank(key[_sheddable[family].Prefix.Length..]), key));
            }
            else if (RuleFor(key) == null)
            {
                unknown.Add(key);
            }
        }

        unknown.Sort(StringComparer.Ordinal);
        ranked.Sort((a, b) => a.Family != b.Family ? a.Family.CompareTo(b.Family)
            : a.Rank != b.Rank ? a.Rank.CompareTo(b.Rank) : string.CompareOrdinal(a.Key, b.Key));
        return unknown.Concat(ranked.Select(r => r.Key));
    }

    /// <summary>
    /// A rule across the keys of <paramref name="group"/>: given the value of any key (null when absent), the
    /// problem, or null when the group is consistent.
    /// </summary>
    public SaveSchema Check(string group, Func<Func<string, double?>, string?> check)
    {
        _checks[group] = check;
        return this;
    }

    /// <summary>Whether the schema has a rule for <paramref name="key"/>.</summary>
    public bool Knows(string key) => RuleFor(key) != null;

    /// <summary>
    /// Removes from <paramref name="values"/> every entry that breaks its rule, every entry of a group that lost
    /// one, and every entry of a group whose check fails. <paramref name="unreadable"/> lists entries the reader
    /// already left out; their groups go too.
    /// </summary>
    /// <returns>What was dropped and why: the bad entries first, then their companions.</returns>
    internal List<KeyProblem> Apply(Dictionary<string, StoredValue> values, IReadOnlyList<KeyProblem> unreadable)
    {
        var dropped = new List<KeyProblem>(unreadable);
        var badGroups = new HashSet<string>(StringComparer.Ordinal);
        foreach (KeyProblem problem in unreadable)
        {
            if (RuleFor(problem.Key)?.Group is string group)
            {
                badGroups.Add(group);
            }
        }

        foreach ((string key, StoredValue value) in values)
        {
            KeyRule? rule = RuleFor(key);
            if (rule?.Problem(value) is not string problem)
            {
                continue;
            }

            dropped.Add(new KeyProblem(key, problem));
            if (rule.Group != null)
            {
                badGroups.Add(rule.Group);
            }
        }

        // A group that fails its check has no single bad key: each of its keys is dropped with the check's reason.
        var failedChecks = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach ((string group, Func<Func<string, double?>, string?> check) in _checks)
        {
            if (badGroups.Contains(group))
            {
                continue;
            }

            string? problem = check(key => values.TryGetValue(key, out StoredValue v) ? (v.IsFloat ? v.FloatValue : v.IntValue) : null);
            if (problem != null)
            {
                failedChecks.Add(group, problem);
                badGroups.Add(group);
            }
        }

        var bad = new HashSet<string>(dropped.Select(d => d.Key), StringComparer.Ordinal);
        foreach (KeyProblem problem in dropped)
        {
            values.Remove(problem.Key);
        }

        foreach (string key in values.Keys.ToArray())
        {
            if (RuleFor(key)?.Group is string group && badGroups.Contains(group) && !bad.Contains(key))
            {
                values.Remove(key);
                dropped.Add(new KeyProblem(key, failedChecks.TryGetValue(group, out string? reason) ? reason : "goes with a bad entry"));
            }
        }

        return dropped;
    }

    private KeyRule? RuleFor(string key)
    {
        if (_rules.TryGetValue(key, out KeyRule? rule))
        {
            return rule;
        }

        foreach ((string prefix, Func<string, bool> suffix, KeyRule familyRule) in _families)
        {
            if (key.StartsWith(prefix, StringComparison.Ordinal) && suffix(key[prefix.Length..]))
            {
                return familyRule;
            }
        }

        return null;
    }

    private sealed record KeyRule(bool IsFloat, double Min, double Max, string? Group)
    {
        public string? Problem(StoredValue value)
        {
            if (value.IsFloat != IsFloat)
            {
                return IsFloat ? "is a whole number where a float belongs" : "is a float where a whole number belongs";
            }

            double number = IsFloat ? value.FloatValue : value.IntValue;
            if (!double.IsFinite(number))
            {
                return $"{Text(number)} is not a finite number";
            }

            return number >= Min && number <= Max ? null : $"{Text(number)} is outside {Text(Min)}..{Text(Max)}";
        }

        private static string Text(double number) => number.ToString("G9", CultureInfo.InvariantCulture);
    }
}
