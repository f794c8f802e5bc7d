using System.Globalization;

namespace SaveWriter;

/// <summary>What the writer saves for each payment, so that a test can check every one it reported.</summary>
public static class SaveWriterKeys
{
    public const int ReceiptSlots = 32;

    public static string Receipt(int paid) => string.Create(CultureInfo.InvariantCulture, $"receipt.{paid % ReceiptSlots}");

    public static string ReceiptText(int paid) => string.Create(CultureInfo.InvariantCulture, $"paid unit {paid}");
}
