/*
 * Each frame the switch reads its one setting from the corner and shows the matching icon, so a
 * tap only sends flipped settings through the corner's Change and leaves the icons alone.
 */
using Tapaleta.Game.Saved;
using Tapaleta.Platform;

namespace Tapaleta.Game.Parents;

/// <summary>An on/off switch of the parents' corner: shows a setting and flips it when tapped.</summary>
public sealed class SettingSwitch : Behaviour
{
    public enum Setting { Music, SoundsAndVoice, HouseAds, Fullscreen, OneSwitch }

    [SceneField] private GameObject? corner;
    [SceneField] private Setting setting;
    [SceneField] private GameObject? iconoOn;
    [SceneField] private GameObject? iconoOff;

    public bool IsOn => Read(Corner.Settings);

    private ParentsCorner Corner => corner!.GetComponent<ParentsCorner>()!;

    protected override void OnTap() => Corner.Change(s => Write(s, !Read(s)));

    protected override void OnFrame()
    {
        bool on = IsOn;
        iconoOn!.SetActive(on);
        iconoOff!.SetActive(!on);
    }

    /// <summary>
    /// Fullscreen is the fallback arm here and in Write: a new Setting value without its own arm in
    /// both would compile, yet show or flip Fullscreen.
    /// </summary>
    private bool Read(GameSettings s) => setting switch
    {
        Setting.Music => s.Music,
        Setting.SoundsAndVoice => s.SoundsAndVoice,
        Setting.HouseAds => s.HouseAds,
        Setting.OneSwitch => s.OneSwitch,
        _ => s.Fullscreen,
    };

    /// <summary>
    /// Returns a copy and leaves s as it was, because Change compares the old Music with the new
    /// afterwards.
    /// </summary>
    private GameSettings Write(GameSettings s, bool on) => setting switch
    {
        Setting.Music => s with { Music = on },
        Setting.SoundsAndVoice => s with { SoundsAndVoice = on },
        Setting.HouseAds => s with { HouseAds = on },
        Setting.OneSwitch => s with { OneSwitch = on },
        _ => s with { Fullscreen = on },
    };
}
