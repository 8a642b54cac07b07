using System.Numerics;
using Cindrel.Platform;

namespace Cindrel.Game.Pages;

/// <summary>The level page grows out from its left edge, its shadow stretching behind it.</summary>
public sealed class LevelSelectPage : PageAnimator
{
    private SceneObject levelSelect = null!;
    private float levelSelectPageXScale;
    private SceneObject shadow = null!;
    private float shadowXScale = 0.3f;
    private float shadowYScale = 1.4f;
    private Image ShadowSprite = null!;
    private float shadowAlpha;
    public bool levelPageToAppear;

    public float PageXScale => levelSelectPageXScale;
    public float ShadowXScale => shadowXScale;
    public float ShadowYScale => shadowYScale;
    public float ShadowAlpha => shadowAlpha;

    public override void Awake()
    {
        levelSelect = Need("LevelSelect");
        shadow = Need("LevelPageShadow");
        ShadowSprite = Need<Image>(shadow);
    }

    public override void Start()
    {
        levelSelect.LocalScale = new Vector3(0, 1, 1);
        shadow.LocalScale = new Vector3(0.3f, 1.4f, 1);
        ShadowSprite.Color = Shadow(0);
        levelPageToAppear = false;
    }

    public override void Update(float dt)
    {
        if (levelPageToAppear)
        {
            levelSelectPageXScale = Mathf.Clamp(levelSelectPageXScale + (2 * dt), 0, 1);
            shadowXScale = Mathf.Clamp(shadowXScale + (1.4f * dt), 0.3f, 1);
            shadowYScale = Mathf.Clamp(shadowYScale - (0.8f * dt), 1, 1.4f);
            shadowAlpha = Mathf.Clamp(shadowAlpha + (1.4f * dt), 0, 0.7f);
        }
        else
        {
            levelSelectPageXScale = Mathf.Clamp(levelSelectPageXScale - (2 * dt), 0, 1);
            shadowXScale = Mathf.Clamp(shadowXScale - (1.4f * dt), 0.3f, 1);
            shadowYScale = Mathf.Clamp(shadowYScale + (0.8f * dt), 1, 1.4f);
            shadowAlpha = Mathf.Clamp(shadowAlpha - (1.4f * dt), 0, 0.7f);
        }
        SetScaleX(levelSelect, levelSelectPageXScale);
        SetScaleXY(shadow, shadowXScale, shadowYScale);
        ShadowSprite.Color = Shadow(shadowAlpha);
        if (levelSelectPageXScale == 0)
        {
            GameObject.SetActive(false);
        }
    }
}
