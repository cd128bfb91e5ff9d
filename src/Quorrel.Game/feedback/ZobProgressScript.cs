using Quorrel.Engine.Components;
using Quorrel.Engine.Graphics;
using Quorrel.Engine.Particles;
using Quorrel.Engine.Ui;

namespace Quorrel;

/// <summary>
/// The progress bar of a game scene. Its handle wears a picture drawn at random when the scene opens;
/// the driver moves it on every level change and the handle bursts each time.
/// </summary>
public class ZobProgressScript : Component
{
    public Slider slider;
    public ParticleEffect handlePS;
    public ImageWidget IMG_Handle;
    public Sprite[] SPR_HandleArray = [];

    /// <inheritdoc/>
    protected override void OnStart()
    {
        if (SPR_HandleArray.Length == 0 || IMG_Handle == null) return;
        IMG_Handle.Sprite = SPR_HandleArray[Random.Range(0, SPR_HandleArray.Length)];
    }

    /// <summary>Sets the bar to <paramref name="newVal"/> at once and plays the handle's effect.</summary>
    public void moveSliderTo(float newVal)
    {
        slider.Value = newVal;
        handlePS?.Play();
    }
}
