namespace Engine.Storage;

/// <summary>
/// Moves a group of keys from one preference store into another so that a process killed at any instant loses
/// nothing: the keys are written to the new store and its file saved first, and only then removed from the old
/// store and that file saved. The new store's file holding any key of the group is the sign that the copy was made:
/// from then on its values are the group's, and whatever the old store still holds of it is a leftover to remove.
/// So running the move again after a kill finishes it, and a key the new store dropped since is never brought back.
/// </summary>
public static class PreferenceKeyMove
{
    /// <summary>
    /// Moves <paramref name="keys"/> from <paramref name="from"/> into <paramref name="to"/>. When the new store's
    /// file cannot be saved the old store keeps every key, so the next start copies them again.
    /// </summary>
    /// <param name="from">The store the keys were kept in.</param>
    /// <param name="to">The store they belong in.</param>
    /// <param name="keys">The group of keys.</param>
    /// <param name="step">Hears the name of each step before it is taken (tests stop the move there).</param>
    public static PreferenceKeyMoveResult Run(PreferenceStore from, PreferenceStore to, IReadOnlyCollection<string> keys, Action<string>? step = null)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        ArgumentNullException.ThrowIfNull(keys);
        var left = keys.Where(from.HasKey).ToList();
        if (left.Count == 0 || ReferenceEquals(from, to))
        {
            return new PreferenceKeyMoveResult([], [], IsSaved: true);
        }

        var copied = new List<string>();
        if (!keys.Any(to.HasKey))
        {
            step?.Invoke("copy");
            foreach (var key in left)
            {
                to.SetString(key, from.GetString(key)!);
                copied.Add(key);
            }
        }

        step?.Invoke("save " + Path.GetFileName(to.FilePath));
        if (!to.Flush())
        {
            return new PreferenceKeyMoveResult(copied, [], IsSaved: false);
        }

        step?.Invoke("remove");
        foreach (var key in left)
        {
            from.DeleteKey(key);
        }

        step?.Invoke("save " + Path.GetFileName(from.FilePath));

        // A failed save leaves the keys in the old file for the next start to remove; the store retries it meanwhile.
        var isSaved = from.Flush();
        return new PreferenceKeyMoveResult(copied, left.Except(copied, StringComparer.Ordinal).ToList(), isSaved);
    }
}

/// <summary>
/// What a <see cref="PreferenceKeyMove"/> did: the keys copied into the new store, the leftovers of an earlier, cut-off
/// move removed from the old one without being copied, and whether both files now hold the outcome.
/// </summary>
public sealed record PreferenceKeyMoveResult(IReadOnlyList<string> Copied, IReadOnlyList<string> LeftoversRemoved, bool IsSaved);
