namespace Platform.Animation;

/// <summary>Something whose picture an animation may swap; the sprite is named by its resource path.</summary>
public interface ISpriteTarget
{
    void ShowSprite(string spritePath);
}
