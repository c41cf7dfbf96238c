namespace Quillmoor.Engine.Services;

/// <summary>The services a world is handed; defaults suit headless runs and tests.</summary>
public sealed record WorldServices
{
    public ILog Log { get; init; } = new MemoryLog();
    public IKeyValueStore Store { get; init; } = new MemoryStore();
    public IPlatform Platform { get; init; } = new NullPlatform();
    public IWebClient Web { get; init; } = new OfflineWebClient();
}
