using Tapaleta.Game.Ads;
using Tapaleta.Platform;

namespace Tapaleta.Game.Core;

/// <summary>
/// The controller of a picture family (XControl): runs one visit to the picture's scene. It holds the
/// family's class-level state, starts each visit with cleared flags and a white finger, puts picked
/// colours on the finger, and when every region is right runs the completion sequence.
/// </summary>
public abstract class PictureControl<TFamily> : Behaviour where TFamily : IPictureFamily
{
    /// <summary>The colour the next region tap paints.</summary>
    public static Rgba fingerColor;

    /// <summary>Slot k holds the swatch colour of colour number k + 1; absent until the first controller is created.</summary>
    public static Rgba[]? properColors;

    // The flags correcto1..correctoN. The nineteen families are data over one design, and N (1 to 34)
    // comes from the catalogue, so the flags are one class-level array per family instead of N named
    // fields written out nineteen times. Slot K - 1 holds correctoK.
    private static readonly bool[] correcto = new bool[TFamily.Definition.RegionCount];

    [SceneField] private GameObject? silueta;
    [SceneField] private GameObject? numeros;
    [SceneField] private ObjectTemplate? confetti;
    [SceneField] private GameObject? selection;
    [SceneField] private GameObject? bosque;
    [SceneField] private GameObject? paleta;
    [SceneField] private GameObject? OpcionesBtn;
    [SceneField] private GameObject? HomeBtn;
    [SceneField] private AudioClip? yeiiClip;
    private SoundPlayer? audioSource;
    private int currentSceneIndex;

    /// <summary>N: the number of regions, and of flags.</summary>
    public static int RegionCount => correcto.Length;

    /// <summary>correctoK, for K from 1 to N.</summary>
    public static bool GetCorrecto(int k) => correcto[k - 1];

    public static void SetCorrecto(int k, bool value) => correcto[k - 1] = value;

    protected override void OnCreate() => properColors = new Rgba[SwatchTable.SlotCount];

    protected override void OnFirstFrame()
    {
        PictureSwatch<TFamily>.ColorPicked += SetFingerColor;
        PictureRegion<TFamily>.ColorIsSet += CheckResults;
        bosque!.SetActive(false);
        OpcionesBtn!.SetActive(false);
        currentSceneIndex = Engine.Scenes.ActiveBuildIndex;
        for (int k = RegionCount; k >= 1; k--) SetCorrecto(k, false);
        audioSource = GetComponent<SoundPlayer>();
        fingerColor = Rgba.White;
    }

    protected override void OnDestroyed()
    {
        PictureSwatch<TFamily>.ColorPicked -= SetFingerColor;
        PictureRegion<TFamily>.ColorIsSet -= CheckResults;
    }

    private void SetFingerColor(Rgba colorPicked, Vec3 colorPosition)
    {
        fingerColor = colorPicked;
        selection!.Position = colorPosition;
    }

    private void CheckResults()
    {
        for (int k = 1; k <= RegionCount; k++)
            if (!GetCorrecto(k)) return;

        // Nothing records that this ran: every later test that finds all flags true runs it again.
        Engine.Instantiate(confetti!, new Vec3(0f, 5f, 0f));
        silueta!.SetActive(false);
        numeros!.SetActive(false);
        paleta!.SetActive(false);
        bosque!.SetActive(true);
        selection!.SetActive(false);
        HomeBtn!.SetActive(false);
        Admob.Instance!.RequestAndLoadInterstitialAd();
        Invoke(nameof(HabilitarBotones), 5.0f);
        PlaySound();
    }

    /// <summary>Shows the options button, five seconds after the picture was finished.</summary>
    public void HabilitarBotones() => OpcionesBtn!.SetActive(true);

    /// <summary>The options button: the ad manager shows its interstitial, then loads this scene again.</summary>
    public void Opciones()
    {
        Admob.Instance!.escena = currentSceneIndex;
        Admob.Instance!.ShowInterstitialAd();
    }

    /// <summary>The cheer, once, over whatever the controller's sound player is playing.</summary>
    public void PlaySound() => audioSource!.PlayOneShot(yeiiClip, 1f);
}
