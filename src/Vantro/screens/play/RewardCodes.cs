using Vantro.ValueObject;

namespace Vantro.Controller.Main;

/// <summary>
/// The reward codes of a topic that the learner can still be given: not empty, and not among the goods of the
/// last account details. The summary, the level-up screen and the reward screen ask the same question here.
/// </summary>
public static class RewardCodes
{
    public static bool IsOwned(string code) =>
        Service.User.GetRawUser()?.VirtualGoods.Any(good => good.Key == code) == true;

    /// <summary>The topic's codes still to give, in order (a copy; the topic's own list is never changed).</summary>
    public static List<string> Unowned(Topic? topic) =>
        topic?.VirtualGoods.Where(code => !string.IsNullOrEmpty(code) && !IsOwned(code)).ToList() ?? [];

    /// <summary>A code names a badge when it contains "BADGE"; otherwise a shop item.</summary>
    public static bool IsBadge(string code) => code.Contains("BADGE", StringComparison.Ordinal);
}
