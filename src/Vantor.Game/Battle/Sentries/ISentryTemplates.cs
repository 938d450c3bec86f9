namespace Vantor.Game.Battle.Sentries;

/// <summary>The sentry templates by sentry id, as the spawner clones them.</summary>
public interface ISentryTemplates
{
    Sentry? Get(int sentryId);
}

/// <summary>The resource library's sentry collection, with the templates built from its entries.</summary>
public sealed class LibrarySentryTemplates : ISentryTemplates
{
    public Sentry? Get(int sentryId)
    {
        Scenes.Templates.SentryTemplates.Install();
        return Data.ResourceLibrary.instance?.sentries?.Get(sentryId)?.template?.GetComponent<Sentry>();
    }
}
