namespace Vantrel;

/// <summary>
/// A key that a tree already holds was added again: the argument error of the tree's add operations, which
/// readers of outside text (a patch, a side file) treat like malformed text.
/// </summary>
public class DuplicateKeyException(string message) : ArgumentException(message);
