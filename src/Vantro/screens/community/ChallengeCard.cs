using Vantro.Service;
using Vantro.ValueObject;
using User = Vantro.ValueObject.User;
using Challenge = Vantro.Service.Challenge;
using ChallengeVO = Vantro.ValueObject.Challenge;

namespace Vantro.Controller.Challenges;

/// <summary>
/// What every challenge card shares: the game square of the challenge's activity and the content it needs (the
/// activity, its template and its topic). A card whose challenge lacks any of them is invalid and hides itself.
/// </summary>
public abstract class ChallengeCard : Element
{
    public SceneObject? gamePanel;
    public Template? gamePrefab;

    protected Service.Screen? _sScreen;
    protected ChallengeVO? _challenge;
    protected Game? _game;
    protected Stage? _stage;
    protected Topic? _topic;
    protected User? _challenger;
    protected bool _valid;
    protected GameSquare? _genGameBtn;

    public bool IsValid() => _valid;

    public ChallengeVO? Shown => _challenge;

    protected override void Awake()
    {
        _sScreen = Service.Screen.Instance;
        base.Awake();
        if (gamePrefab != null && gamePanel != null)
            _genGameBtn = gamePrefab.Instantiate(gamePanel.Transform).GetComponent<GameSquare>();
    }

    /// <summary>Stores the challenge and looks up its activity, template and topic; true when all exist.</summary>
    protected bool LookUp(ChallengeVO? challenge)
    {
        if (!initialized) Initialize();
        _challenge = challenge;
        _challenger = challenge?.Challenger;
        var data = Data.Instance;
        _game = challenge?.Game != null ? data.GetGame(challenge.Game.Id) : null;
        _genGameBtn?.SetData(_game);
        _stage = _game != null ? data.GetStage(_game.StageId) : null;
        _topic = _game != null ? data.GetTopic(_game.TopicId) : null;
        return _game != null && _stage != null && _topic != null && _challenge != null && _challenger != null;
    }

    /// <summary>Marks the card valid or hides it.</summary>
    protected bool Validate(bool valid)
    {
        _valid = valid;
        if (!valid) SceneObject.SetActive(false);
        return valid;
    }

    /// <summary>Plays the challenge's activity at once (no launcher), for the challenge.</summary>
    protected void Play()
    {
        if (_challenge == null || _game == null) return;
        State.Instance.CurrentChallenge = _challenge;
        (_sScreen ?? Service.Screen.Instance).LaunchGame(_game);
    }
}
