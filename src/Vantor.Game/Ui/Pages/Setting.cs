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
        BindSlider(BGM_Bar, "BGM", Constant.PrefKeys.BgmVol, AdjustBGM);
        BindSlider(SFX_Bar, "SFX", Constant.PrefKeys.SfxVol, AdjustSFX);
        ShowVolume(bgmLbl, BGM_Bar);
        ShowVolume(sfxLbl, SFX_Bar);
        if (langBtn != null)
        {
            langBtn.ClearClickHandlers();
            langBtn.OnClick += OnLanguageClick;
        }
        base.Init();
    }

    /// <summary>The slider shows the stored volume and, from now on, stores what it is moved to.</summary>
    private static void BindSlider(Slider? slider, string name, string key, Action<float> adjust)
    {
        if (slider != null)
        {
            slider.SetValueWithoutNotify(Prefs.GetFloat(key, 0f));
            slider.OnValueChanged -= adjust;
            slider.OnValueChanged += adjust;
        }
        else Log.Warning($"[Setting] Init: {name} slider cannot be found.");
    }

    public void AdjustBGM(float volume)
    {
        Adjust(Constant.PrefKeys.BgmVol, "BgmVolume", volume, static (audio, v) => audio.bgmVol = v);
        ShowVolume(bgmLbl, BGM_Bar);
    }

    public void AdjustSFX(float volume)
    {
        Adjust(Constant.PrefKeys.SfxVol, "SfxVolume", volume, static (audio, v) => audio.sfxVol = v);
        ShowVolume(sfxLbl, SFX_Bar);
    }

    /// <summary>Stores and saves the volume, then plays at it: through the sound service when there is one, on the
    /// mixer's <paramref name="parameter"/> otherwise.</summary>
    private static void Adjust(string key, string parameter, float volume, Action<AudioController, float> apply)
    {
        Prefs.SetFloat(key, volume);
        Prefs.Save();
        if (AudioController.instance is { } audio) apply(audio, volume);
        else Platform.AudioMixer.Current.SetFloat(parameter, volume);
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
