using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Vantor.Platform;

namespace Vantor.Game.Data;

/// <summary>A sentry kind as the waves name it.</summary>
public partial class SentryData : IContentEntry
{
    public int id;
    /// <summary>Localisation key of the name.</summary>
    public string name = "";
    /// <summary>One of <see cref="SentryKinds"/>.</summary>
    public string kind = "";
    public string icon = "";
    public int _maxHp;
    public int _def;
    /// <summary>Base damage of each bullet.</summary>
    public int _atk;
    /// <summary>Seconds of one firing cycle.</summary>
    public float _interval;
    /// <summary>Launch force of a bullet (a laser's lifetime for the laser kind).</summary>
    public float _bulletSpeed;
    /// <summary>The kind's own values as written; read through <see cref="kindValues"/>.</summary>
    public JsonElement values;

    /// <summary>The kind's own values, read when the collection is loaded.</summary>
    [JsonIgnore] public SentryKindValues? kindValues;

    int IContentEntry.id => id;

    [JsonIgnore] private Node? _template;

    [JsonIgnore]
    public Node? template
    {
        get => _template ??= GameServices.Templates.Create(this);
        set => _template = value;
    }

    public T? Values<T>() where T : SentryKindValues => kindValues as T;
}
