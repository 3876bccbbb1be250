using System.Diagnostics;
using System.Security.Cryptography;
using Engine;
using Pavrin.Fuzz;

// Pavrin.Fuzz [TARGET...] [--seconds S] [--seed N] [--findings DIR]
//   Fuzzes the named targets (all by default) for S seconds each (default 3) from random seed N (default
//   1, so a short run is the same run every time; --seed random for a fresh one). Exit code 1 when an input
//   was found that a decoder does not refuse in its documented way; each such input is written to DIR
//   (default findings/ beside this project) under its target's name.
// Pavrin.Fuzz save-loop DIR [--until-full]
//   The child of the crash tests: saves a file and the preferences in DIR over and over, printing one line
//   per round; with --until-full it stops once the disk refuses three saves in a row.
if (args.Length > 0 && args[0] == "save-loop") return SaveLoop.Run(args[1..]);

var repo = Repo();
var seconds = 3.0;
int? seed = 1;
var findings = Path.Combine(repo, "tests", "Pavrin.Fuzz", "findings");
var names = new List<string>();
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--seconds": seconds = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
        case "--seed": seed = args[++i] == "random" ? null : int.Parse(args[++i - 1], System.Globalization.CultureInfo.InvariantCulture); break;
        case "--findings": findings = args[++i]; break;
        default: names.Add(args[i]); break;
    }
}

using var context = EngineContext.Open();
_ = new EngineLoop(new ManualClock(1 / 30.0), LoopOptions.Deterministic);
// The decoders log what they refuse; millions of lines would be the whole run's cost.
Log.ConsoleLevel = LogType.Exception;

FuzzTarget[] all = [new CatalogTarget(), new BundleTarget(repo), new AssetTarget(repo), new ArchiveTarget(), new ConfigTarget(repo), new NativeTarget(), new RichTextTarget(), new RichMarkupTarget(), new FormTarget()];
var targets = names.Count == 0 ? all : all.Where(t => names.Contains(t.Name)).ToArray();
if (targets.Length < names.Count)
{
    Console.Error.WriteLine("unknown target; the targets: " + string.Join(", ", all.Select(t => t.Name)));
    return 2;
}

var found = 0;
foreach (var target in targets)
    found += new FuzzRun(target, Path.Combine(repo, "tests", "Pavrin.Fuzz", "defects"), findings, seed ?? Random.Shared.Next()).Run(TimeSpan.FromSeconds(seconds));
Console.WriteLine(found == 0 ? "fuzz: no findings" : "fuzz: " + found + " findings in " + findings);
return found == 0 ? 0 : 1;

static string Repo()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Pavrin.slnx"))) return dir.FullName;
    throw new InvalidOperationException("no Pavrin.slnx above " + AppContext.BaseDirectory);
}

namespace Pavrin.Fuzz
{
    /// <summary>One target's run: every seed and kept defect as it is, then mutations of them until the time is up.</summary>
    internal sealed class FuzzRun(FuzzTarget target, string defects, string findings, int seed)
    {
        /// <summary>An input that takes longer than this is a finding too: a decoder that stalls the startup.</summary>
        static readonly TimeSpan Slow = TimeSpan.FromSeconds(2);
        const int MaxFindings = 10;
        int _found;

        public int Run(TimeSpan budget)
        {
            var random = new Random(seed);
            var mutator = new Mutator(random);
            // raylib prints a line for every image or glyph it balks at: thousands a run. Findings are
            // files, and the lines about them come out when the target is done.
            using var quiet = new Quiet();
            target.Open();
            try
            {
                var corpus = target.Seeds().ToList();
                var kept = 0;
                foreach (var folder in target.DefectFolders)
                {
                    var dir = Path.Combine(defects, folder);
                    if (!Directory.Exists(dir)) continue;
                    foreach (var file in Directory.GetFiles(dir).Order(StringComparer.Ordinal))
                    {
                        corpus.Add(target.FromDefect(folder, File.ReadAllBytes(file)));
                        kept++;
                    }
                }
                var seeds = corpus.Count - kept;
                foreach (var input in corpus) Try(input);
                var clock = Stopwatch.StartNew();
                long inputs = corpus.Count;
                while (clock.Elapsed < budget && _found < MaxFindings)
                {
                    var input = mutator.Mutate(corpus[random.Next(corpus.Count)], corpus);
                    Try(input);
                    inputs++;
                    // Now and then a mutant joins the corpus, so that changes pile up.
                    if (random.Next(64) == 0 && corpus.Count < 512) corpus.Add(input);
                }
                Console.WriteLine($"{target.Name}: {inputs} inputs ({seeds} seeds, {kept} kept defects) in {clock.Elapsed.TotalSeconds:F1} s, seed {seed}, {_found} findings");
            }
            finally { target.Close(); }
            return _found;
        }

        void Try(byte[] input)
        {
            var clock = Stopwatch.StartNew();
            string? fault = null;
            try { target.Run(input); }
            catch (Exception e) { fault = e.GetType().FullName + ": " + e.Message + "\n" + e.StackTrace; }
            if (fault == null && clock.Elapsed > Slow) fault = "slow: " + clock.Elapsed.TotalSeconds.ToString("F1") + " s for " + input.Length + " bytes";
            if (fault == null) return;
            _found++;
            var dir = Path.Combine(findings, target.Name);
            Directory.CreateDirectory(dir);
            var name = Convert.ToHexString(SHA256.HashData(input))[..16].ToLowerInvariant();
            File.WriteAllBytes(Path.Combine(dir, name + ".bin"), input);
            File.WriteAllText(Path.Combine(dir, name + ".txt"), fault);
            Console.WriteLine(target.Name + ": finding " + name + ": " + fault.Split('\n')[0]);
        }
    }
}
