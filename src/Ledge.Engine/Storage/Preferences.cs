using Microsoft.Extensions.Logging;

namespace Ledge.Engine;

// STUB: replaced by the storage work.
public sealed class Preferences
{
    public Preferences(string path, ILogger logger) { }
    public bool HasKey(string key) => false;
    public float GetFloat(string key, float defaultValue = 0) => defaultValue;
    public void SetFloat(string key, float value) { }
    public void Save() { }
}
