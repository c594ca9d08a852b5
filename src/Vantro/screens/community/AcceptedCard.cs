using Vantro.ValueObject;
using ChallengeVO = Vantro.ValueObject.Challenge;

namespace Vantro.Controller.Challenges;

/// <summary>
/// A challenge the player is in: one score block per player, the challenger first, and a tint that says whether
/// the player is still playing, won (or drew) or lost.
/// </summary>
public abstract class AcceptedCard : ChallengeCard
{
    public const string Complete = "COMPLETE";
    public const string Declined = "DECLINED";

    public SceneObject? scoreList;
    public Image? progressImage;
    public Color colNormal = Color.White;
    public Color colWin = Color.White;
    public Color colLose = Color.White;
    public Color colDraw = Color.White;

    protected User[]? _challenged;
    protected User[]? _accepted;
    protected Result[]? _scores;
    protected bool _active;
    protected int _winner;

    public int Winner => _winner;

    public override void Initialize() => initialized = true;

    public static bool IsActive(ChallengeVO challenge) => challenge.State is not (Complete or Declined);

    public bool SetData(ChallengeVO? challenge)
    {
        var found = LookUp(challenge);
        _challenged = challenge?.Challenged;
        _accepted = challenge?.Accepted;
        _scores = challenge?.Scores;
        if (!Validate(found && _challenged != null && _accepted != null && _scores != null)) return false;
        _active = IsActive(_challenge!);
        _winner = 0;
        var others = _challenged!.Where(u => u.Id != _challenger!.Id).ToList();
        Fill(CreateScoreBlock(_challenger!, first: true), _challenger!);
        foreach (var user in others) Fill(CreateScoreBlock(user, first: false), user);
        CheckProgress();
        return true;
    }

    /// <summary>The block for one player: the challenger's first, then the others in order.</summary>
    protected abstract ScoreBlock? CreateScoreBlock(User user, bool first);

    private void Fill(ScoreBlock? block, User user)
    {
        if (block == null) return;
        block.SetData(_active, user, _scores!, OnClickButton);
        if (!string.IsNullOrEmpty(user.Id) && user.Id == SignedIn.PlayerId) _winner = block.CheckIfWinner();
    }

    public void CheckProgress()
    {
        if (progressImage == null) return;
        // a draw tints like a win
        progressImage.Color = _winner switch { -1 => colNormal, 0 => colLose, _ => colWin };
    }

    public void OnClickButton() => Play();
}
