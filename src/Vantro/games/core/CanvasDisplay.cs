/// <summary>Shows or hides a canvas group as the game scenes do: alpha 1 and taking input, or alpha 0 and none.</summary>
public static class CanvasDisplay
{
    public static void Show(CanvasGroup? canvas, bool on)
    {
        if (canvas == null) return;
        canvas.Alpha = on ? 1 : 0;
        canvas.BlocksRaycasts = on;
        canvas.Interactable = on;
    }
}
