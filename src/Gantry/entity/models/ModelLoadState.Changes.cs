using Gantry.Engine.Core;
using Gantry.Resource.Loaders;

namespace Gantry.Entity.Models;

// Changes after creation: single parts, the whole part set, the avatar and the controller. Each
// completes through the same completion step as the first load.
public sealed partial class ModelLoadState
{
    private readonly List<(string Key, Action<string, bool> Callback)> pendingChangeCallbacks = [];

    private bool RefusesChanges => isDisposed || isReplacingModel;

    /// <summary>
    /// Adds or replaces the part of that type: the part shown now stays, with its loaders, until the
    /// new one is placed. An empty path removes the part at once. A part of that type still loading
    /// is dropped, and its callback told it failed. Refused (the callback told so) when disposed,
    /// for an empty type or while a replacement loads.
    /// </summary>
    public void AddPart(string partType, string? partPath, Action<string, bool>? callback, string? parentPath = null, string? replaceMatPath = null, LoaderMode mode = LoaderMode.Async)
    {
        if (RefusesChanges || string.IsNullOrEmpty(partType))
        {
            callback?.Invoke(partType, false);
            return;
        }
        if (string.IsNullOrEmpty(partPath))
        {
            DelPart(partType);
            callback?.Invoke(partType, false);
            return;
        }
        var part = new PartLoadState(partPath, callback, parentPath, replaceMatPath);
        if (partLoadStates.TryGetValue(partType, out var old))
        {
            // A part still loading gives way; the one on screen stays until the new one is placed.
            part.Previous = old.IsLoaded ? old : old.Previous;
            old.Previous = null;
            if (!old.IsLoaded) Supersede(partType, old);
        }
        partLoadStates[partType] = part;
        part.LoadPart(mode, EarlyCheck);
    }

    /// <summary>Removes that part at once: its objects, material copy and loaders (a part still loading too).</summary>
    public void DelPart(string partType)
    {
        if (isDisposed || !partLoadStates.Remove(partType, out var part)) return;
        var callback = part.TakeCallback();
        part.DoDispose();
        callback?.Invoke(partType, false);
    }

    /// <summary>
    /// Loads another model template (<paramref name="avatarPath"/> is its file) for its animation
    /// avatar, and rebinds the model's animator at the next completion; the meshes stay. Refused when disposed, for an empty path, while a replacement
    /// loads or before the model object exists. Of two changes in a row the later one wins.
    /// </summary>
    public bool ChangeAvatar(string? avatarPath, LoaderMode mode = LoaderMode.Async)
    {
        if (RefusesChanges || string.IsNullOrEmpty(avatarPath) || avatarLoader is null || !EngineObject.IsAlive(modelGO)) return false;
        Park(ModelDescription.AvatarKey, newAvatarLoader);
        newAvatarLoader = null;
        var requested = LoaderFactory.LoadFile(avatarPath, mode, (_, loader) =>
        {
            if (isDisposed || (newAvatarLoader is not null && newAvatarLoader != loader)) return;
            newAvatarLoader = (FileLoader)loader;
            // This engine's templates store no animation avatar, so there is none to copy: the
            // model's animator is rebound to its bones as they are at the next completion.
            animNeedRebind = true;
            EarlyCheck();
        });
        newAvatarLoader = requested;
        return true;
    }

    /// <summary>
    /// Puts another controller on the animator at the next completion, which rebinds. The current
    /// loader stays referenced until then. Refused when disposed, for an empty path or while a
    /// replacement loads.
    /// </summary>
    public bool ChangeAnimator(string? animatorPath, LoaderMode mode = LoaderMode.Async)
    {
        if (RefusesChanges || string.IsNullOrEmpty(animatorPath)) return false;
        Park(ModelDescription.AnimatorKey, animLoader);
        animLoader = null;
        animLoaderApplied = false;
        AnimPath = animatorPath;
        var requested = LoaderFactory.LoadFile(animatorPath, mode, (_, loader) =>
        {
            if (isDisposed || (animLoader is not null && animLoader != loader)) return;
            animLoader = (FileLoader)loader;
            animNeedRebind = true;
            EarlyCheck();
        });
        animLoader = requested;
        return true;
    }

    /// <summary>
    /// A callback of an avatar or animator change made through the part entry: called at the next
    /// completion with true, or with false at once when the change was refused.
    /// </summary>
    internal void AddChangeCallback(string key, bool accepted, Action<string, bool>? callback)
    {
        if (callback is null) return;
        if (accepted) pendingChangeCallbacks.Add((key, callback));
        else callback(key, false);
    }

    /// <summary>
    /// Changes the whole part set to <paramref name="parts"/> (keys "animator" and "avatar" change
    /// those): when it completes, parts of types the set lacks are removed, then the callback gets
    /// true. A change still waiting is superseded: its callback gets false at once.
    /// </summary>
    public void ChangeAllParts(Dictionary<string, string[]> parts, Action<bool>? callback, LoaderMode mode = LoaderMode.Async)
    {
        if (RefusesChanges)
        {
            callback?.Invoke(false);
            return;
        }
        allLoadersIssued = false;
        var superseded = partsLoadCallback;
        partsLoadCallback = ok =>
        {
            if (ok) RemovePartsOutside(parts);
            callback?.Invoke(ok);
        };
        superseded?.Invoke(false);
        if (parts.TryGetValue(ModelDescription.AnimatorKey, out var animator)) ChangeAnimator(animator[0], mode);
        if (parts.TryGetValue(ModelDescription.AvatarKey, out var avatar)) ChangeAvatar(ModelDescription.TemplateFile(avatar[0]), mode);
        foreach (var (type, entry) in parts)
        {
            if (type is ModelDescription.AnimatorKey or ModelDescription.AvatarKey) continue;
            AddPart(type, entry[0], null, entry[1], entry[2], mode);
        }
        allLoadersIssued = true;
        // A synchronous change of local files is complete here; one still fetching a file waits too.
        if (checkRoutine is not null) return;
        if (IsAllLoadersComplete()) OnAllLoadersCompleted();
        else StartCheckLoading();
    }

    private void RemovePartsOutside(Dictionary<string, string[]> parts)
    {
        foreach (var type in partLoadStates.Keys.Where(type => !parts.ContainsKey(type)).ToArray()) DelPart(type);
    }

    private void Supersede(string partType, PartLoadState part)
    {
        var callback = part.TakeCallback();
        part.DoDispose();
        callback?.Invoke(partType, false);
    }

    private void CallPendingChangeCallbacks(bool ok)
    {
        var pending = pendingChangeCallbacks.ToArray();
        pendingChangeCallbacks.Clear();
        foreach (var (key, callback) in pending) callback(key, ok);
    }
}
