namespace tevro.platform;

/// <summary>One call a <see cref="MemoryDocumentDatabase"/> received: its kind, document, the paths of an update, and whether it failed.</summary>
public sealed record DocumentCall(DocumentCallKind Kind, string Collection, string Id, IReadOnlyList<string> Paths, bool Failed);
