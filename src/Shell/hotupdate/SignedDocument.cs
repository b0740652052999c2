using System.Text;
using Tamber.Formats.Signatures;
using Tamber.Platform.Core;
using Tamber.Platform.Storage;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.HotUpdate;

/// <summary>
/// The check of an update document just downloaded: when the package carries verification keys (the built-in
/// text resources "update_pub" and "update_keys"), the document's detached signature ("&lt;address&gt;.sig") is
/// fetched and must match the key it names; without a key every document is taken as it comes, with one warning.
/// </summary>
internal static class SignedDocument
{
    private sealed class ProcessState
    {
        public bool Read;
        public VerificationKeys? Keys;
        public string? KeyError;
        public bool WarnedUnsigned;
    }

    private static ProcessState State => World.Current.Singleton<ProcessState>();

    /// <summary>Why the package's verification keys cannot be used (a blank or unreadable key); null when they can, or when there are none.</summary>
    public static string? KeyProblem => Load().KeyError;

    /// <summary>True when the package carries a verification key: its documents must be signed and bound to a version and a time.</summary>
    public static bool Required => Load() is { Keys: not null };

    /// <summary>
    /// Passes a downloaded document on to <paramref name="next"/> once its signature holds (at once when the
    /// package asks for none) and, given a <paramref name="pin"/>, it is the document the version configuration
    /// names; a document that fails arrives as no answer, as its address failing, and the refusal is logged as
    /// <paramref name="refusal"/> (or <paramref name="pinRefusal"/>) with the address and the reason.
    /// </summary>
    public static void Then(string refusal, string path, byte[]? document, string? version, Action<string, byte[]?> next,
        string? pinRefusal = null, ListPin? pin = null)
    {
        if (document == null)
        {
            next(path, null);
            return;
        }
        Check(path, document, version, problem =>
        {
            var (what, reason) = problem != null ? (refusal, problem) : (pinRefusal, pin?.Problem(document));
            if (reason == null)
            {
                next(path, document);
                return;
            }
            Debugger.LogError(what + " " + path + ": " + reason);
            next(path, null);
        });
    }

    /// <summary>Calls <paramref name="checkedCallback"/> on the main thread with null when the document may be used, otherwise why not.</summary>
    private static void Check(string path, byte[] document, string? version, Action<string?> checkedCallback)
    {
        var state = Load();
        if (state.KeyError != null)
        {
            // A package whose key cannot be read takes no document rather than every document.
            checkedCallback(state.KeyError);
            return;
        }
        if (state.Keys is not { } keys)
        {
            if (!state.WarnedUnsigned)
            {
                state.WarnedUnsigned = true;
                Debugger.LogWarning("更新文件未签名 (update documents are not signed: the package carries no verification key '" + UpdateSignature.PublicKeyResource + "' or '" + UpdateSignature.NamedKeysResource + "')");
            }
            checkedCallback(null);
            return;
        }
        WWWLoader.Singleton.Download(path + UpdateSignature.SignatureSuffix, (_, signature) =>
            checkedCallback(UpdateSignature.Problem(document, signature == null ? null : Encoding.ASCII.GetString(signature), keys)),
            null, version, false, int.MaxValue, FetchLimits.Signature);
    }

    private static ProcessState Load()
    {
        var state = State;
        if (state.Read) return state;
        state.Read = true;
        var resources = World.Current.Resources;
        try
        {
            state.Keys = VerificationKeys.Read(resources.LoadText(UpdateSignature.PublicKeyResource), resources.LoadText(UpdateSignature.NamedKeysResource));
        }
        catch (InvalidDataException e)
        {
            state.KeyError = e.Message;
        }
        return state;
    }
}
