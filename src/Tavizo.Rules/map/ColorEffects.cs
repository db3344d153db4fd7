/*
 * Each frame raises the image's alpha by speed per second, so at 0.5 a full fade takes about two
 * seconds.
 */
using Tavizo.Platform;

namespace Tavizo.Map;

/// <summary>Fades an image in from transparent to opaque, again and again.</summary>
public sealed class ColorEffects : Behaviour
{
    public float startValue;
    public float speed;
    public float amount;
    public ScreenImage? myImage;

    protected override void Start()
    {
        // Only the first fade begins at startValue; later ones begin at 0.
        amount = startValue;
        myImage = Object.Require<ScreenImage>();
    }

    protected override void Update()
    {
        if (amount < 1)
        {
            myImage!.Color = myImage.Color.WithAlpha(Math.Clamp(amount, 0f, 1f));
            amount += speed * DeltaTime;
        }
        else
        {
            amount = 0;
        }
    }
}
