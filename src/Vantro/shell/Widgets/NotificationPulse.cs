/*
 * Fades a badge image in and out by writing a triangle wave to its material's alpha in each
 * Update; enabling the component restarts the wave from zero.
 */
using Vantro.ValueObject;

namespace Vantro.Controller;

/// <summary>A badge image whose transparency pulses while it is shown.</summary>
public class NotificationPulse : Behaviour
{
    public float lerp;
    public Image? myImage;
    public float duration = 1.0f;
    private float _elapsed;

    protected override void Awake() => myImage = GetComponent<Image>();

    protected override void OnEnable()
    {
        lerp = 0;
        _elapsed = 0;
        if (myImage != null)
        {
            myImage.Material ??= new Material();
            myImage.Material.Color = Color.White;
        }
    }

    protected override void Update()
    {
        _elapsed += Time.DeltaTime;
        var d = duration > 0 ? duration : 1f;
        // Folds the time back and forth: with duration 2, 3 seconds becomes 1 and lerp 0.5. A
        // duration of zero or less counts as 1.
        var folded = _elapsed % (2 * d);
        if (folded > d) folded = 2 * d - folded;
        lerp = folded / d;
        if (myImage != null)
        {
            myImage.Material ??= new Material();
            myImage.Material.Color = new Color(1f, 1f, 1f, lerp);
        }
    }
}
