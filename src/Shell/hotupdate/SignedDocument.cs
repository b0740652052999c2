using System.Text;
using Tamber.Formats.Signatures;
using Tamber.Platform.Core;
using Tamber.Platform.Storage;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.HotUpdate;

/// <summary>
/// The check of an update document just downloaded: when the package carries the verification key (the
/// built-in text resource "update_pub"), the document's detached signature ("&lt;address&gt;.sig") is fetched
/// and must match; without the key every document is taken as it comes.
/// </summary>
internal static class SignedDocument
{
    /// <summary>
    /// Passes a downloaded document on to <paramref name="next"/> once its signature holds (at once when the
    /// package asks for none); a document that fails arrives as no answer, as its address failing, and the
    /// refusal is logged as <paramref name="refusal"/> with the address and the reason.
    /// </summary>
    public static void Then(string refusal, string path, byte[]? document, string? version, Action<string, byte[]?> next)
    {
        if (document == null)
        {
            next(path, null);
            return;
        }
        Check(path, document, version, problem =>
        {
            if (problem == null)
            {
                next(path, document);
                return;
            }
            Debugger.LogError(refusal + " " + path + ": " + problem);
            next(path, null);
        });
    }

    /// <summary>Calls <paramref name="checkedCallback"/> on the main thread with null when the document may be used, otherwise why not.</summary>
    private static void Check(string path, byte[] document, string? version, Action<string?> checkedCallback)
    {
        var key = World.Current.Resources.LoadText(UpdateSignature.PublicKeyResource);
        if (string.IsNullOrWhiteSpace(key))
        {
            checkedCallback(null);
            return;
        }
        WWWLoader.Singleton.Download(path + UpdateSignature.SignatureSuffix, (_, signature) =>
        {
            string? problem;
            try
            {
                problem = UpdateSignature.Problem(document, signature == null ? null : Encoding.ASCII.GetString(signature), key);
            }
            catch (InvalidDataException e)
            {
                // A package whose key cannot be read takes no document rather than every document.
                problem = e.Message;
            }
            checkedCallback(problem);
        }, null, version, false, int.MaxValue, FetchLimits.Signature);
    }
}
