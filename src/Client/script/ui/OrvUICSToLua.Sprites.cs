using System.Security.Cryptography;
using System.Text;
using Client.App;
using Client.Foundation;
using Client.Resources;
using Engine;
using Engine.Rendering;
using OrvNet;
using OrvUI;
using StbImageSharp;

namespace Client.Script;

// Atlas sprites with use counts and merged waits, and icon sprites from web addresses with their file cache.
public sealed partial class OrvUICSToLua
{
    /// <summary>Counts one use of the sprite and then calls back, so a callback that releases at once finds the use.</summary>
    public void LoadSprite(string spriteName, string altasSrouce, SpriteCallback onComplete)
    {
        string bundle = (altasSrouce ?? "").ToLowerInvariant();
        spriteName ??= "";
        if (AppServices.FacadeBundles.FindAtlasBundle(bundle) is { } record)
        {
            Sprite? sprite = record.GetSprite(spriteName);
            CountUse(spriteName, bundle);
            Answer(onComplete, spriteName, sprite);
            return;
        }
        if (_pendingAtlasLoads.TryGetValue(bundle, out PendingAtlasLoad? pending))
        {
            pending.Waiters.Add(new SpriteWaiter(spriteName, onComplete));
            return;
        }
        pending = new PendingAtlasLoad(bundle);
        pending.Waiters.Add(new SpriteWaiter(spriteName, onComplete));
        _pendingAtlasLoads[bundle] = pending;
        AppServices.FacadeBundles.LoadAtlasBundle(bundle, OnAtlasLoaded, OnAtlasFailed);
    }

    /// <summary>One more use of an atlas sprite counted by name, or of a web sprite held for the URL.</summary>
    public void AddSpriteUse(string name)
    {
        if (name == null)
            return;
        if (_atlasSpriteUses.TryGetValue(name, out AtlasSpriteUse? use))
            use.Count++;
        else if (_webSprites.TryGetValue(IconKey(name), out WebSprite? web) && web.Sprite != null)
        {
            web.RefCount++;
        }
    }

    public void ReleaseSprite(Sprite? sp)
    {
        if (sp != null)
            ReleaseSprite(sp.name);
    }

    public void ReleaseSprite(string spriteName)
    {
        if (spriteName == null)
            return;
        if (_atlasSpriteUses.TryGetValue(spriteName, out AtlasSpriteUse? use))
        {
            ResourceFacade.ReleaseBundle(use.AtlasName, false);
            if (--use.Count <= 0)
                _atlasSpriteUses.Remove(spriteName);
        }
        else if (_webSprites.TryGetValue(spriteName, out WebSprite? web) && web.RefCount > 0)
        {
            web.RefCount--;
        }
    }

    public void RemoveCacheSprite(string spriteName, string altasSrouce)
    {
        if (spriteName != null && AppServices.FacadeBundles.FindAtlasBundle((altasSrouce ?? "").ToLowerInvariant()) is { } record)
            record.UnloadSprite(spriteName);
    }

    /// <summary>
    /// The sprite of the picture at the URL: from the sprites in use, else from the icon file, else downloaded once
    /// however many callers wait. Every caller that gets the sprite counts one use.
    /// </summary>
    public void LoadSpriteByWWW(string url, SpriteCallback onComplete)
    {
        if (string.IsNullOrEmpty(url))
        {
            Answer(onComplete, url, null);
            return;
        }
        string key = IconKey(url);
        if (_webSprites.TryGetValue(key, out WebSprite? known) && known.Sprite != null)
        {
            known.RefCount++;
            Answer(onComplete, url, known.Sprite);
            return;
        }
        string relative = (AppConfig.Instance.absIconPath ?? "").ToLowerInvariant() + key;
        string? full = FileHelper.JoinUnder(AppPath.RootPath, relative);
        if (full == null)
        {
            EngineLog.LogError("LoadSpriteByWWW: the icon folder leaves the storage folder: " + relative);
            Answer(onComplete, url, null);
            return;
        }
        if (WebSprite.FromFile(full, key) is { } cached)
        {
            _webSprites[key] = cached;
            cached.RefCount = 1;
            Answer(onComplete, url, cached.Sprite);
            return;
        }
        if (_iconDownloads.TryGetValue(relative, out IconDownload? download))
        {
            if (download.State == IconDownloadState.Load)
                download.Waiters.Add(onComplete);
            else
                Answer(onComplete, url, null);
            return;
        }
        download = new IconDownload(url, relative, full, key);
        download.Waiters.Add(onComplete);
        _iconDownloads[relative] = download;
        NetDownloadTask? task = null;
        task = NetDownloadManager.Instance.Download(url, relative, relative, OnIconDownloaded, null,
            (written, total) => CheckIconSize(download, task, written, total), null, 0, null, 0, false);
        // The transfer itself stops past the cap, so a reply without a length is never written out in full.
        if (task != null)
            task.MaxBytes = IconMaxBytes;
    }

    /// <summary>The one key of an icon URL: the hex SHA-256 of the whole URL, for lookup, file name and cache.</summary>
    internal static string IconKey(string url) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url)));

    private void CheckIconSize(IconDownload download, NetDownloadTask? task, int written, int total)
    {
        if (download.State != IconDownloadState.Load || (written <= IconMaxBytes && total <= IconMaxBytes))
            return;
        task?.Stop();
        FileHelper.DeleteFile(download.FullPath + ".tmp");
        FailIcon(download, "the icon is more than " + IconMaxBytes + " bytes");
    }

    private void OnIconDownloaded(INetDownloadRequest request, NetDownloadResult result)
    {
        if (!_iconDownloads.TryGetValue(request.FileName ?? "", out IconDownload? download) || download.State != IconDownloadState.Load)
            return;
        if (result != NetDownloadResult.eOK)
        {
            // An icon is fetched whole each time: what a failed transfer left is not kept for a resume.
            FileHelper.DeleteFile(download.FullPath + ".tmp");
            FailIcon(download, "download error " + result + " " + request.ErrorText);
            return;
        }
        WebSprite? web = WebSprite.FromFile(download.FullPath, download.Key);
        if (web == null)
        {
            EngineLog.LogError("=======LoadSpriteByWWW========not save:" + download.FullPath);
            FileHelper.DeleteFile(download.FullPath);
            FailIcon(download, null);
            return;
        }
        download.State = IconDownloadState.OK;
        _webSprites[download.Key] = web;
        // One use per caller that waited for this download, so each may release its own.
        web.RefCount = download.Waiters.Count;
        foreach (SpriteCallback waiter in download.Waiters)
            Answer(waiter, download.Url, web.Sprite);
        download.Waiters.Clear();
    }

    private static void FailIcon(IconDownload download, string? reason)
    {
        download.State = IconDownloadState.Fail;
        if (reason != null)
            EngineLog.LogError("LoadSpriteByWWW " + download.Url + ": " + reason);
        foreach (SpriteCallback waiter in download.Waiters)
            Answer(waiter, download.Url, null);
        download.Waiters.Clear();
    }

    private void OnAtlasLoaded(string name, BundleRecord? record)
    {
        if (!_pendingAtlasLoads.Remove(name, out PendingAtlasLoad? pending))
            return;
        foreach (SpriteWaiter waiter in pending.Waiters)
        {
            CountUse(waiter.SpriteName, pending.AtlasName);
            Answer(waiter.Callback, waiter.SpriteName, record?.GetSprite(waiter.SpriteName));
        }
    }

    private void OnAtlasFailed(string name)
    {
        if (!_pendingAtlasLoads.Remove(name, out PendingAtlasLoad? pending))
            return;
        foreach (SpriteWaiter waiter in pending.Waiters)
            Answer(waiter.Callback, waiter.SpriteName, null);
    }

    private void CountUse(string spriteName, string atlasName)
    {
        if (_atlasSpriteUses.TryGetValue(spriteName, out AtlasSpriteUse? use))
            use.Count++;
        else
            _atlasSpriteUses[spriteName] = new AtlasSpriteUse(spriteName, atlasName) { Count = 1 };
    }

    /// <summary>Calls one sprite callback; one that throws is logged and the others still run.</summary>
    private static void Answer(SpriteCallback? callback, string? name, Sprite? sprite)
    {
        try
        {
            callback?.Invoke(name, sprite);
        }
        catch (Exception e)
        {
            EngineLog.LogError("A sprite callback failed: " + e);
        }
    }

    /// <summary>The use count of a sprite handed out from an atlas; 0 when none is counted.</summary>
    internal int AtlasUses(string spriteName) => _atlasSpriteUses.TryGetValue(spriteName, out AtlasSpriteUse? use) ? use.Count : 0;

    /// <summary>The use count of an icon sprite by its URL; -1 when no sprite is held for it.</summary>
    internal int IconUses(string url) => _webSprites.TryGetValue(IconKey(url), out WebSprite? web) ? web.RefCount : -1;

    private sealed record SpriteWaiter(string SpriteName, SpriteCallback Callback);

    private sealed class PendingAtlasLoad(string atlasName)
    {
        public string AtlasName { get; } = atlasName;

        public List<SpriteWaiter> Waiters { get; } = [];
    }

    private sealed class AtlasSpriteUse(string spriteName, string atlasName)
    {
        public string SpriteName { get; } = spriteName;

        public string AtlasName { get; } = atlasName;

        public int Count { get; set; }
    }

    private enum IconDownloadState
    {
        Load = 0,
        OK = 1,
        Fail = 2,
    }

    /// <summary>One icon download of the run, with everyone waiting for it; kept for the run so a failed icon is not fetched again.</summary>
    private sealed class IconDownload(string url, string relativePath, string fullPath, string key)
    {
        public IconDownloadState State { get; set; } = IconDownloadState.Load;

        public string Url { get; } = url;

        public string RelativePath { get; } = relativePath;

        public string FullPath { get; } = fullPath;

        public string Key { get; } = key;

        public List<SpriteCallback> Waiters { get; } = [];
    }

    /// <summary>An icon sprite made from an image file, with its use count (never below 0).</summary>
    private sealed class WebSprite
    {
        private WebSprite(string path, string key, Sprite sprite)
        {
            Path = path;
            Key = key;
            Sprite = sprite;
        }

        public string Path { get; }

        public string Key { get; }

        public Sprite? Sprite { get; private set; }

        public int RefCount { get; set; }

        /// <summary>
        /// The sprite of the image file, named with the key; null (logged) for a missing file, one over the byte or
        /// pixel caps, or one that does not decode.
        /// </summary>
        public static WebSprite? FromFile(string path, string key)
        {
            try
            {
                var info = new FileInfo(path);
                if (!info.Exists)
                    return null;
                if (info.Length > IconMaxBytes)
                {
                    EngineLog.LogError("LoadSpriteByWWW: " + path + " is more than " + IconMaxBytes + " bytes");
                    return null;
                }
                byte[] bytes = File.ReadAllBytes(path);
                using (var probe = new MemoryStream(bytes, writable: false))
                {
                    ImageInfo? image = ImageInfo.FromStream(probe);
                    if (image is { } size && (size.Width > IconMaxDimension || size.Height > IconMaxDimension))
                    {
                        EngineLog.LogError($"LoadSpriteByWWW: {path} is {size.Width}x{size.Height}, more than {IconMaxDimension} pixels");
                        return null;
                    }
                }
                var texture = new Texture2D(2, 2);
                if (!texture.LoadImage(bytes))
                    return null;
                Sprite? sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), Vector2.zero);
                if (sprite == null)
                    return null;
                sprite.name = key;
                return new WebSprite(path, key, sprite);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.LogError("LoadSpriteByWWW could not read " + path + ": " + e.Message);
                return null;
            }
        }

        /// <summary>Drops the sprite; its texture is freed with the next unused-asset unload.</summary>
        public void Destroy() => Sprite = null;
    }
}
