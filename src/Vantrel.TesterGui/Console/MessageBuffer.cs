namespace Vantrel.TesterGUI;

/// <summary>A ring of the last console messages, oldest first once it has wrapped. The console keeps its own lists; nothing in the SDK makes one.</summary>
public class MessageBuffer(int size) : Buffer<ConsoleMessage>(size);
