using Microsoft.Extensions.Logging;

namespace Ledge.Engine;

// STUB: replaced by the storage work.
public sealed class Preferences
{
    public Preferences(string path, ILogger logger) { }
}
