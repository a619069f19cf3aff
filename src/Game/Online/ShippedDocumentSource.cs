/*
 * Each read opens the file at Address anew, fills one buffer of the file's length and hands it
 * back in a DocumentReply. Failures to open or read become replies with reason Error, which
 * RemoteValuesClient logs while keeping its current values.
 */
using Quarry.Game.Platform;
namespace Quarry.Game.Online;

/// <summary>The remote-values document that comes with the game, read from the disk.</summary>
public sealed class ShippedDocumentSource : IRemoteDocumentSource
{
    /// <summary>The document beside the program, where the build copies it.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", "config", "remote-config.json");

    public ShippedDocumentSource(string path) => Address = path;

    public string Address { get; }

    public async Task<DocumentReply> ReadAsync(int maxBytes, CancellationToken cancel)
    {
        try
        {
            await using var file = new FileStream(Address, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, useAsync: true);
            // Checked before the buffer is allocated; a file of exactly maxBytes passes, so with
            // 65536 allowed, 65537 bytes fail.
            if (file.Length > maxBytes)
                return DocumentReply.Failed(FetchFailureReason.Error, $"it is {file.Length} bytes, more than the {maxBytes} allowed");
            byte[] bytes = new byte[file.Length];
            int read = 0;
            // One ReadAsync may return fewer bytes than asked for, so reading resumes at offset
            // read until the buffer is full.
            while (read < bytes.Length)
            {
                int n = await file.ReadAsync(bytes.AsMemory(read), cancel).ConfigureAwait(false);
                // Zero means the file ended before the length measured above; without this return
                // the loop would never end.
                if (n == 0) return DocumentReply.Failed(FetchFailureReason.Error, "it shrank while it was read");
                read += n;
            }
            return DocumentReply.Read(bytes);
        }
        catch (FileNotFoundException)
        {
            return DocumentReply.Failed(FetchFailureReason.Error, "the file is missing");
        }
        catch (DirectoryNotFoundException)
        {
            return DocumentReply.Failed(FetchFailureReason.Error, "its folder is missing");
        }
        catch (Exception e)
        {
            // Cancellation lands here too, giving a failed reply, not a cancelled task.
            return DocumentReply.Failed(FetchFailureReason.Error, e.Message);
        }
    }
}
