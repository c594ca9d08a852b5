using Vantro.Service;

/// <summary>
/// The 3-2-1 before a round: three "countdown" beeps a second apart from when it is shown, while its animation
/// plays; the animation's last frame calls <see cref="AnimationFinished"/>, which starts the round.
/// </summary>
public class RoundStartCounter : Behaviour
{
    public const int BEEPS = 3;

    public Action? OnAnimationFinished;
    public RoundTimer? FakeTimer;

    private Audio? _audio;
    private int playCount;

    protected override void Awake() => _audio = Audio.Instance;

    protected override void OnEnable()
    {
        playCount = 0;
        CancelInvoke(nameof(PlayCountDownSound));
        InvokeRepeating(nameof(PlayCountDownSound), 0, 1);
    }

    public void PlayCountDownSound()
    {
        if (playCount >= BEEPS)
        {
            CancelInvoke(nameof(PlayCountDownSound));
            return;
        }
        (_audio ??= Audio.Instance)?.PlaySfx("countdown");
        playCount++;
    }

    public void SetTimer(int seconds)
    {
        if (FakeTimer != null) FakeTimer.Timer = seconds;
    }

    /// <summary>The countdown animation's end (an animation event).</summary>
    public void AnimationFinished() => OnAnimationFinished?.Invoke();
}
