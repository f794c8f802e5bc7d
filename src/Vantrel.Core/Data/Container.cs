namespace Vantrel;

/// <summary>Kept for compatibility with older callers; nothing implements it.</summary>
public interface Container;
