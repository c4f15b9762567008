/*
 * Runs one build from the data folder into the output folder. Run checks the paths and starts a
 * Build, which holds the earlier state, the new state and the list of packaged files. The order in
 * Execute matters: the manifest needs the MD5s of the bundles, the file list needs the manifest
 * and the copied files, and the signature needs the finished list. Apart from the state file, each
 * output goes through Record, and what was recorded decides which old files RemoveStale deletes.
 */
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.DataBuild;

/// <summary>
/// Builds the packaged folder from data/: StreamingAssets/ with every bundle, the script bundles, the manifest
/// bundle "StreamingAssets", the level file and the other packaged files, "files.txt" with its signature
/// "files.txt.sig" and the public key "files.pub"; Resources/ beside it.
/// Incremental: a bundle whose inputs are unchanged is not written again, a copied file only when it differs.
/// The same inputs (and signing key) always give the same bytes.
/// </summary>
public static class DataBuilder
{
    public const string PackagedFolder = "StreamingAssets";
    public const string ManifestBundle = "StreamingAssets";
    public const string FileList = "files.txt";

    public static DataBuildResult Run(DataBuildOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var data = Path.GetFullPath(options.DataDir);
        var outDir = Path.GetFullPath(options.OutDir);
        // Stopping here keeps a mistyped data path from being treated as empty data, which would
        // make RemoveStale delete the earlier build's files.
        if (!Directory.Exists(data)) throw new DataBuildException($"data folder '{data}' not found");
        Directory.CreateDirectory(outDir);
        var run = new Build(data, outDir, options);
        run.Execute();
        return run.Result;
    }

    private sealed class Build(string data, string outDir, DataBuildOptions options)
    {
        /// <summary>
        /// Empty when there is no readable state; then each bundle is written again and no stale
        /// file is removed.
        /// </summary>
        private readonly BuildState m_Old = BuildState.Load(outDir);
        /// <summary>
        /// Filled by Record and WriteBundle and saved only at the end of Execute. A build that
        /// throws leaves the earlier state on disk for the next run to compare with.
        /// </summary>
        private readonly BuildState m_New = new();
        /// <summary>
        /// The ordinal sorting fixes the line order of the file list, whatever order the files were
        /// recorded in.
        /// </summary>
        private readonly SortedDictionary<string, string> m_Listed = new(StringComparer.Ordinal); // packaged-relative path → MD5

        public DataBuildResult Result { get; } = new();

        private string Packaged => Path.Combine(outDir, PackagedFolder);

        public void Execute()
        {
            // bundles: sources, templates built in code, script bundles
            var bundles = BundleDiscovery.AssetBundles(data);
            var assemblies = options.TemplateAssemblies ?? [Assembly.Load(new AssemblyName("Zolvane"))];
            // Baking comes before the script bundles are added, so templates see asset bundles
            // only, and before WriteBundle, so that what they add is hashed and written.
            TemplateBaker.BakeInto(bundles, TemplateBaker.Find(assemblies), data, assemblies, Result);
            bundles.AddRange(BundleDiscovery.ScriptBundleSources(data));
            bundles.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
            foreach (var b in bundles) WriteBundle(b);

            AssetBundleManifest manifest;
            // The lookup in m_Listed relies on the loop above having recorded each bundle under
            // its name.
            try { manifest = AssetBundleManifest.Create(bundles.Select(b => (b.Name, m_Listed[b.Name], (IReadOnlyList<string>)b.Dependencies))); }
            catch (ArgumentException e) { throw new DataBuildException($"bundle dependencies: {e.Message}", e); }
            var manifestBytes = BundleWriter.Write(new (string, byte[])[] { (AssetBundleManifest.AssetName, manifest.ToJson()) });
            // The manifest is made anew in each build and has no inputs hash; comparing its bytes
            // with the file on disk decides whether it is written.
            WriteOutput(PackagedFolder + "/" + ManifestBundle, manifestBytes, listedAs: ManifestBundle, bundle: true);

            // packaged files
            foreach (var file in Directory.EnumerateFiles(data).Order(StringComparer.Ordinal))
            {
                var name = Path.GetFileName(file);
                // Only files directly in the data folder reach this point. Dot files and Markdown
                // notes are not packaged.
                if (BundleDiscovery.IsHidden(name) || name.EndsWith(".md", StringComparison.OrdinalIgnoreCase)) continue;
                Copy(file, PackagedFolder + "/" + name, listedAs: name);
            }
            CopyLuaFiles();
            // Fonts and Resources get no line in the file list, but they are still recorded in the
            // state, so a deleted font also disappears from the output.
            CopyTree(Path.Combine(data, "fonts"), PackagedFolder + "/fonts", listed: false);
            CopyTree(Path.Combine(data, "Resources"), "Resources", listed: false);

            // the file list
            var sb = new StringBuilder();
            foreach (var (path, md5) in m_Listed)
            {
                // The line feed is written explicitly to keep the bytes equal on all platforms;
                // the signature covers exactly these bytes.
                sb.Append(path).Append('|').Append(md5).Append('\n');
                Result.Listed.Add($"{path}|{md5}");
            }
            var listBytes = Encoding.UTF8.GetBytes(sb.ToString());
            // Recorded without a listed name, because the list cannot contain its own MD5. The
            // signature and public key are made later still and are left out too.
            WriteOutput(PackagedFolder + "/" + FileList, listBytes, listedAs: null, bundle: false);
            Sign(listBytes);

            // Must follow the last Record call, since a file not yet recorded would count as stale
            // and be deleted.
            RemoveStale();
            m_New.Save(outDir);
        }

        private void Sign(byte[] listBytes)
        {
            // May create the key pair on disk when the folder has none.
            using var key = FileListSigner.LoadOrCreate(options.SigningKeyDir ?? FileListSigner.DefaultKeyDir, options.Log);
            WriteOutput(PackagedFolder + "/" + FileListSignature.SignatureFileName, FileListSigner.Sign(listBytes, key), listedAs: null, bundle: false);
            WriteOutput(PackagedFolder + "/" + FileListSignature.PublicKeyFileName, Encoding.ASCII.GetBytes(FileListSigner.PublicKeyPem(key)),
                listedAs: null, bundle: false);
        }

        /// <summary>
        /// Packs one bundle, or keeps the existing file if the inputs hash matches and the file on
        /// disk still has the recorded MD5. A bundle that was edited or damaged in the output
        /// folder is thus rebuilt. Dependencies are not part of the hash because they go into the
        /// manifest, not into the bundle's bytes.
        /// </summary>
        private void WriteBundle(BundleSource b)
        {
            var entries = b.Entries().ToList();
            var inputs = InputsHash(entries);
            var rel = PackagedFolder + "/" + b.Name;
            var path = OutPath(rel);
            if (m_Old.Bundles.TryGetValue(b.Name, out var rec) && rec.Inputs == inputs && File.Exists(path)
                && FileUtil.Md5HexOfFile(path) == rec.Md5)
            {
                Result.Unchanged.Add(b.Name);
                Record(rel, rec.Md5, b.Name);
                // The record must be carried over, or the next build would find none and write the
                // bundle again.
                m_New.Bundles[b.Name] = rec;
                return;
            }
            var bytes = BundleWriter.Write(entries);
            FileUtil.WriteAllBytesAtomic(path, bytes);
            var md5 = FileUtil.Md5Hex(bytes);
            Result.Built.Add(b.Name);
            options.Log?.Invoke($"built {b.Name} ({entries.Count} assets)");
            Record(rel, md5, b.Name);
            m_New.Bundles[b.Name] = new BuildState.BundleRecord(inputs, md5);
        }

        /// <summary>
        /// Hashes one line per entry, its name and content MD5, so renaming, adding, removing or
        /// changing an entry gives a new hash. The fixed first line is hashed too; changing it
        /// makes all recorded hashes differ and forces a full rebuild.
        /// </summary>
        private static string InputsHash(List<KeyValuePair<string, byte[]>> entries)
        {
            var sb = new StringBuilder("bundle 1\n");
            foreach (var (name, bytes) in entries) sb.Append(name).Append('\0').Append(FileUtil.Md5Hex(bytes)).Append('\n');
            return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())));
        }

        /// <summary>Writes bytes made by the build unless the file already holds them.</summary>
        private void WriteOutput(string rel, byte[] bytes, string? listedAs, bool bundle)
        {
            var path = OutPath(rel);
            var md5 = FileUtil.Md5Hex(bytes);
            // The cheap length comparison comes first, so a file of another size is not read and
            // hashed.
            bool same = File.Exists(path) && new FileInfo(path).Length == bytes.Length && FileUtil.Md5HexOfFile(path) == md5;
            if (!same)
            {
                FileUtil.WriteAllBytesAtomic(path, bytes);
                if (bundle) Result.Built.Add(Path.GetFileName(rel));
                else Result.Copied.Add(rel);
            }
            else if (bundle) Result.Unchanged.Add(Path.GetFileName(rel));
            Record(rel, md5, listedAs);
        }

        private void Copy(string source, string rel, string? listedAs)
        {
            var path = OutPath(rel);
            var md5 = FileUtil.Md5HexOfFile(source);
            bool same = File.Exists(path) && new FileInfo(path).Length == new FileInfo(source).Length && FileUtil.Md5HexOfFile(path) == md5;
            if (!same)
            {
                FileUtil.WriteAllBytesAtomic(path, File.ReadAllBytes(source));
                Result.Copied.Add(rel);
            }
            // Recorded even when nothing was copied; otherwise RemoveStale would delete the
            // unchanged file.
            Record(rel, md5, listedAs);
        }

        private void CopyTree(string dir, string relRoot, bool listed)
        {
            if (!Directory.Exists(dir)) return;
            foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var inner = Path.GetRelativePath(dir, file).Replace('\\', '/');
                if (BundleDiscovery.IsHidden(inner)) continue;
                var rel = relRoot + "/" + inner;
                // Cuts "StreamingAssets/" off, so relRoot has to lie inside the packaged folder
                // when listed is true.
                Copy(file, rel, listed ? rel[(PackagedFolder.Length + 1)..] : null);
            }
        }

        // Everything under data/lua that is not a script bundle's folder (configuration, the level file) is copied as it is.
        private void CopyLuaFiles()
        {
            var lua = Path.Combine(data, "lua");
            if (!Directory.Exists(lua)) return;
            foreach (var file in Directory.EnumerateFiles(lua, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var inner = Path.GetRelativePath(lua, file).Replace('\\', '/');
                if (BundleDiscovery.IsHidden(inner)) continue;
                int slash = inner.IndexOf('/');
                // For x/a.lua the slash is at 1 and x is looked up among the script bundles. A
                // file directly in lua/ has no slash (-1) and is copied whatever its name.
                if (slash > 0 && ScriptBundles.Names.Contains(inner[..slash])) continue;
                var rel = PackagedFolder + "/lua/" + inner;
                Copy(file, rel, rel[(PackagedFolder.Length + 1)..]);
            }
        }

        /// <summary>
        /// Notes one output for the state and, given a listed name, for the file list. A second
        /// input for the same path is an error, so neither silently replaces the other.
        /// </summary>
        private void Record(string rel, string md5, string? listedAs)
        {
            if (m_New.Files.ContainsKey(rel)) throw new DataBuildException($"two inputs produce {rel}");
            m_New.Files[rel] = md5;
            if (listedAs != null) m_Listed[listedAs] = md5;
        }

        /// <summary>
        /// Deletes only what the earlier state names and this build did not produce; files put into
        /// the output folder by other means stay.
        /// </summary>
        private void RemoveStale()
        {
            foreach (var rel in m_Old.Files.Keys)
            {
                if (m_New.Files.ContainsKey(rel)) continue;
                var path = OutPath(rel);
                if (!File.Exists(path)) continue;
                File.Delete(path);
                Result.Removed.Add(rel);
                options.Log?.Invoke($"removed {rel}");
            }
        }

        /// <summary>
        /// Paths are built from file and bundle names, so one that SafePath refuses is reported as
        /// a data error.
        /// </summary>
        private string OutPath(string rel) =>
            SafePath.TryCombine(outDir, rel, out var full) ? full : throw new DataBuildException($"cannot write '{rel}' (a bad file or bundle name)");
    }
}
