using Vantor.Platform;

namespace Vantor.Game.Ui.Pages;

/// <summary>The settings page: music and effect volumes, changed and stored as the slider moves, and the language.</summary>
public class Setting : UIPage
{
    public Slider? BGM_Bar, SFX_Bar;
    /// <summary>Each volume as a share of full, beside its slider.</summary>
    public Label? bgmLbl, sfxLbl;
    public Button? langBtn;

    public override void Init()
    {
        if (BGM_Bar != null)
        {
            BGM_Bar.SetValueWithoutNotify(Prefs.GetFloat(Constant.PrefKeys.BgmVol, 0f));
            BGM_Bar.OnValueChanged -= AdjustBGM;
            BGM_Bar.OnValueChanged += AdjustBGM;
        }
        else Log.Warning("[Setting] Init: BGM slider cannot be found.");
        if (SFX_Bar != null)
        {
            SFX_Bar.SetValueWithoutNotify(Prefs.GetFloat(Constant.PrefKeys.SfxVol, 0f));
            SFX_Bar.OnValueChanged -= AdjustSFX;
            SFX_Bar.OnValueChanged += AdjustSFX;
        }
        else Log.Warning("[Setting] Init: SFX slider cannot be found.");
        ShowVolume(bgmLbl, BGM_Bar);
        ShowVolume(sfxLbl, SFX_Bar);
        if (langBtn != null)
        {
            langBtn.ClearClickHandlers();
            langBtn.OnClick += OnLanguageClick;
        }
        base.Init();
    }

    public void AdjustBGM(float volume)
    {
        Prefs.SetFloat(Constant.PrefKeys.BgmVol, volume);
        Prefs.Save();
        if (AudioController.instance is { } audio) audio.bgmVol = volume;
        else Platform.AudioMixer.Current.SetFloat("BgmVolume", volume);
        ShowVolume(bgmLbl, BGM_Bar);
    }

    public void AdjustSFX(float volume)
    {
        Prefs.SetFloat(Constant.PrefKeys.SfxVol, volume);
        Prefs.Save();
        if (AudioController.instance is { } audio) audio.sfxVol = volume;
        else Platform.AudioMixer.Current.SetFloat("SfxVolume", volume);
        ShowVolume(sfxLbl, SFX_Bar);
    }

    private static void ShowVolume(Label? label, Slider? slider)
    {
        if (label == null || slider == null) return;
        label.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}%", (int)MathF.Round(slider.NormalizedValue * 100f));
    }

    public void OnLanguageClick()
    {
        var dialog = DialogController.CreateDedicateDialog<LanguageDialog>(DialogIds.LANGUAGE);
        if (dialog == null) return;
        dialog.Init();
        dialog.Popup();
    }
}
