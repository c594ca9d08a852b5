using System.Globalization;
using Vantro.ValueObject;

namespace Vantro.Controller.Challenges;

/// <summary>
/// One player's line on an accepted challenge: name, score, status picture and, for a finished challenge, the
/// player's place among the distinct scores. On a running challenge the signed-in player's own unplayed line
/// offers the play button.
/// </summary>
public class ScoreBlock : Element
{
    public delegate void OnClickDelegate();

    public const string StatusFolder = "Images/Menu/Challenges/";

    public Text? nameText;
    public Text? progressText;
    public Image? progressImage;
    public SceneObject? scoreBox;
    public Text? scoreText;
    public SceneObject? playButtonBox;
    public Button? playButton;
    public Color colScored = Color.White;
    public Color colPending = Color.White;
    public Color colWin = Color.White;
    public Color colLose = Color.White;
    public Color colDraw = Color.White;

    private bool _active;
    private User? _user;
    private Result[] _scores = [];
    private List<Result> _highestScores = [];
    private Result? _myScore;
    private OnClickDelegate? _onClickFunction;

    /// <summary>The status picture last set, without its folder ("status_win").</summary>
    public string Status { get; private set; } = "";

    public override void Initialize()
    {
        initialized = true;
        SetFont(nameText);
        SetFont(progressText);
        SetFont(scoreText);
        // Names are what players typed: shown as typed.
        if (nameText != null) nameText.RichText = false;
    }

    public void SetData(bool active, User user, Result[] scores, OnClickDelegate? onClick)
    {
        if (!initialized) Initialize();
        Reset();
        _active = active;
        _user = user;
        _scores = scores;
        _onClickFunction = onClick;
        _myScore = scores.FirstOrDefault(r => r.PlayerId == user.Id && r.Score != -1);
        _highestScores = GetHighestScoreFromResults();
        if (nameText != null) nameText.Value = user.DisplayName ?? "";

        if (active)
        {
            if (_myScore == null)
            {
                playButtonBox?.SetActive(!string.IsNullOrEmpty(user.Id) && user.Id == SignedIn.PlayerId);
                return;
            }
            ShowScore();
            SetTextColour(colScored);
            SwitchIcon("status_scored");
            return;
        }

        if (_myScore != null) ShowScore();
        var winner = CheckIfWinner();
        if (_highestScores.Count == 0) Finish("status_dropout", colPending, false);
        else if (winner == 1) Finish("status_win", colWin, true);
        else if (winner >= 2) Finish("status_win", colDraw, true);
        else if (_myScore != null) Finish("status_lose", colLose, true);
        else Finish("status_dropout", colPending, false);
    }

    private void Finish(string status, Color colour, bool showPlace)
    {
        SwitchIcon(status);
        SetTextColour(colour);
        if (showPlace && progressText != null)
            progressText.Value = GetPositionInScoreList().ToString(CultureInfo.InvariantCulture);
    }

    private void ShowScore()
    {
        scoreBox?.SetActive(true);
        if (scoreText != null) scoreText.Value = _myScore!.Score.ToString(CultureInfo.InvariantCulture);
    }

    public void Reset()
    {
        playButtonBox?.SetActive(false);
        scoreBox?.SetActive(false);
        if (progressText != null) progressText.Value = "";
        SetTextColour(colPending);
        SwitchIcon("status_pending");
    }

    public void SetTextColour(Color colour)
    {
        if (nameText != null) nameText.Color = colour;
        if (scoreText != null) scoreText.Color = colour;
    }

    public void SwitchIcon(string status)
    {
        Status = status;
        if (progressImage != null) progressImage.Sprite = Resources.LoadSprite(StatusFolder + status);
    }

    public Result? GetScoreFromResults(string? playerId) => _scores.FirstOrDefault(r => r.PlayerId == playerId);

    /// <summary>The results at the top score, found from a top of 0: empty when nobody scored 0 or more.</summary>
    public List<Result> GetHighestScoreFromResults()
    {
        var top = 0;
        var list = new List<Result>();
        foreach (var result in _scores)
        {
            if (result.Score == top) list.Add(result);
            else if (result.Score > top)
            {
                top = result.Score;
                list = [result];
            }
        }
        return list;
    }

    /// <summary>The 1-based place of the block player's score among the distinct scores, highest first.</summary>
    public int GetPositionInScoreList()
    {
        var distinct = _scores.Select(r => r.Score).Distinct().OrderByDescending(s => s).ToList();
        var mine = _myScore ?? GetScoreFromResults(_user?.Id);
        return mine == null ? 0 : distinct.IndexOf(mine.Score) + 1;
    }

    public bool HaveHighestScore() => _highestScores.Any(r => r.PlayerId == _user?.Id);

    /// <summary>-1 while running; the number of top scores when the block's player holds one; else 0.</summary>
    public int CheckIfWinner()
    {
        if (_active) return -1;
        return HaveHighestScore() ? _highestScores.Count : 0;
    }

    public void OnClickButton() => _onClickFunction?.Invoke();
}
