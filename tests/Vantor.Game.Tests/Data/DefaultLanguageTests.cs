/*
 * Checks that a library started without an account stores and selects the language matching the
 * device's system language, and English for names it has no match for.
 */
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Tests.Data;

public class DefaultLanguageTests : DataTest
{
    [Theory]
    [InlineData("Japanese", "JP")]
    [InlineData("Korean", "KR")]
    [InlineData("ChineseSimplified", "ZH_S")]
    [InlineData("ChineseTraditional", "ZH")]
    [InlineData("Chinese", "EN")]
    [InlineData("French", "EN")]
    [InlineData("English", "EN")]
    public void A_new_account_starts_in_the_device_language(string system, string key)
    {
        // The device must be set before CreateLibrary, because the language is chosen in the
        // library's first frame. Plain Chinese names no script and gets EN.
        Engine.Services.Set<IDevice>(new TestDevice(systemLanguage: system));
        var source = new MemoryAssetSource().Set(ResourceLibrary.DictionaryBundle, ResourceLibrary.DictionaryAsset,
            "key,EN,JP,KR,ZH,ZH_S\nname,English,日本語,한국어,繁體中文,简体中文\n");

        CreateLibrary(source);

        Assert.Equal(key, Prefs.GetString(Constant.PrefKeys.Language));
        Assert.Equal(key, GameServices.Localization.language);
    }

    [Fact]
    public void Without_a_device_service_the_language_is_english() =>
        Assert.Equal("EN", new LocaleService().GetDefaultLanguageKey());
}
