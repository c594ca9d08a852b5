namespace Vantro.Controller.Main;

/// <summary>The seven-state ring of home that counts the topics played today (six and more look the same).</summary>
public class RadialBar : Element
{
    public Sprite? radial0;
    public Sprite? radial1;
    public Sprite? radial2;
    public Sprite? radial3;
    public Sprite? radial4;
    public Sprite? radial5;
    public Sprite? radial6;

    private Sprite?[] States => [radial0, radial1, radial2, radial3, radial4, radial5, radial6];

    public override void Initialize()
    {
        var states = States;
        for (var i = 0; i < states.Length; i++)
            if (states[i] == null) Log.Warning("RadialBar: Missing reference to radial" + i + ".");
        initialized = true;
    }

    /// <summary>The sprite index of a count: 0 to 5 as they are, anything else (6 and more, or negative) 6.</summary>
    public static int StateFor(int amount) => amount is >= 0 and <= 5 ? amount : 6;

    public void SetAmount(int amount)
    {
        var image = GetComponent<Image>();
        var sprite = States[StateFor(amount)];
        if (image != null && sprite != null) image.Sprite = sprite;
    }
}
