/*
 * Checks that settings written through PlayerPrefs or Host.Settings reach disk whole and come back
 * after a restart, also when writes fail or files are damaged. Each test plays one or more runs of
 * the game by creating and disposing hosts over the same folder. Values change in memory at once,
 * RunFrame hands them to a background writer, and Flush, Save or disposal waits for that writer.
 * The tests use FaultPoint to block or fail a write at a named step, then judge the result from a
 * new host or from the files themselves. Hosts in one test are disposed before the next is made,
 * since PlayerPrefs is static.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Storage;
using Xunit;

namespace MakeoverRun.Engine.Tests;

public class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the random name keeps cases
    /// apart while all hosts within one case share the folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mr-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never created the folder ends here too: DirectoryNotFoundException is an
        // IOException, so it is swallowed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// A host loads whatever the folder holds while it is being constructed, so files must be
    /// prepared or broken before this call.
    /// </summary>
    private GameHost NewHost() => new(new GameHostOptions { DataDirectory = _dir });

    [Fact]
    public void ValuesOfAFrameSurviveARestart()
    {
        using (var h = NewHost())
        {
            PlayerPrefs.SetInt("LevelIndex", 7);
            PlayerPrefs.SetFloat("Volume", 0.25f);
            PlayerPrefs.SetString("GirlCntOne", "37.5/50/0/2/1/3/0");
            // No Flush follows, so the values reach the second host only because disposing the
            // first one finishes the pending write.
            h.RunFrame();
        }
        using var h2 = NewHost();
        Assert.Equal(7, PlayerPrefs.GetInt("LevelIndex"));
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("Volume"));
        Assert.Equal("37.5/50/0/2/1/3/0", PlayerPrefs.GetString("GirlCntOne"));
        Assert.Equal(5, PlayerPrefs.GetInt("Missing", 5));
    }

    [Fact]
    public void ManyWritesInFewFramesMakeFewFiles()
    {
        using var h = NewHost();
        for (int f = 0; f < 10; f++)
        {
            // A thousand sets happen over ten frames. Saves are handed over per frame, so ten
            // files is the ceiling, and fewer are made when the writer falls behind and takes only
            // the latest values.
            for (int i = 0; i < 100; i++) PlayerPrefs.SetInt("k" + i, f);
            h.RunFrame();
        }
        h.Settings.Flush();
        Assert.InRange(h.Settings.WritesMade, 1, 10);
    }

    [Fact]
    public void EachFramesSaveHoldsThatFramesValuesOnly()
    {
        // The copies handed to the writer are reused: a key deleted or a value changed later must not linger.
        using (var h = NewHost())
        {
            for (int f = 0; f < 40; f++)
            {
                PlayerPrefs.SetInt("coins", f);
                // Both remainders must match for a spot to be written: spot0 changes at frames 0,
                // 15 and 30, spot1 at 6, 21 and 36. That gives the "paid-30" and "paid-36"
                // expected below.
                if (f % 3 == 0) PlayerPrefs.SetString("spot" + (f % 5), "paid-" + f);
                if (f == 5) PlayerPrefs.SetString("ad", "shown");
                if (f == 25) PlayerPrefs.DeleteKey("ad");
                h.RunFrame();
                // Flushing only at every seventh frame mixes saves that find the writer idle with
                // saves that find it busy.
                if (f % 7 == 0) h.Settings.Flush();
            }
            h.Settings.Flush();
        }
        using var h2 = NewHost();
        Assert.Equal(39, PlayerPrefs.GetInt("coins"));
        Assert.Equal("paid-30", PlayerPrefs.GetString("spot0"));
        Assert.Equal("paid-36", PlayerPrefs.GetString("spot1"));
        Assert.False(PlayerPrefs.HasKey("ad"));
    }

    [Fact]
    public void SavesHandedOverWhileTheWriterHoldsEarlierOnesEachWriteTheirOwnValues()
    {
        // The writer is held inside its first write while later frames save: the copies they fill are the store's
        // spares, and each written file must hold its own frame's values, spot strings included, nothing left over.
        var written = new List<string>();
        using var release = new ManualResetEventSlim(false);
        using var h = NewHost();
        var temp = Path.Combine(_dir, SettingsFile.FileName) + ".tmp";
        // The callback runs in the middle of a write. It records the temporary file before
        // blocking, so the list holds the content of each write in order, and the lock guards the
        // list against use from two threads.
        h.Settings.FaultPoint = p =>
        {
            if (p != "temp-written") return;
            lock (written) written.Add(File.ReadAllText(temp));
            // The time limit keeps a missed release from hanging the test for good.
            release.Wait(TimeSpan.FromSeconds(10));
        };
        for (int f = 0; f < 24; f++)
        {
            PlayerPrefs.SetInt("coins", f);
            // Spots 0 to 3 are written again at frames 20 to 23 with far longer strings: spot 0
            // goes from no "x" to 80 of them. A copy that kept old text or an old length would
            // show up in the comparison.
            h.Settings.SetString("UNLOCKCTRL" + (f % 20), ("paid-" + f + "-" + new string('x', f * 4)).AsSpan());
            if (f == 3) PlayerPrefs.SetString("ad", "shown");
            if (f == 9) PlayerPrefs.DeleteKey("ad");
            if (f == 12) h.Settings.DeleteKey("UNLOCKCTRL1");
            h.RunFrame();
            // The release must come before Flush, because Flush waits for a writer that is itself
            // waiting for the release. The Reset afterwards makes the writer block again for the
            // frames that follow.
            if (f == 2 || f == 10) release.Set();
            if (f == 2 || f == 10) { h.Settings.Flush(); release.Reset(); }
        }
        release.Set();
        Assert.True(h.Settings.Flush());
        var files = written.Select(t => SettingsFile.Parse(System.Text.Encoding.UTF8.GetBytes(t))).ToList();
        // At least three files are certain, as the flushes after frames 2 and 10 and the final one
        // each have new values to write. There can be no more than one per frame.
        Assert.InRange(files.Count, 3, 24);
        foreach (var file in files)
        {
            // The stored "coins" value tells which frame a file belongs to, so the checks work
            // whichever frames the writer skipped.
            int f = (int)file["coins"].Int;
            for (int k = 0; k < 20; k++)
            {
                // The last frame up to f that wrote this spot, unless it was deleted after.
                int last = Enumerable.Range(0, f + 1).LastOrDefault(i => i % 20 == k, -1);
                // Only spot 1 is deleted, at frame 12. In files of frames 12 to 20 its last write
                // is frame 1, so it must be absent; from frame 21 on it has been written again and
                // must be back.
                bool gone = k == 1 && f >= 12 && last < 12;
                if (last < 0 || gone) Assert.False(file.ContainsKey("UNLOCKCTRL" + k), $"frame {f} spot {k}");
                else Assert.Equal("paid-" + last + "-" + new string('x', last * 4), file["UNLOCKCTRL" + k].Text);
            }
            // The key is set in frame 3 and deleted in frame 9 before that frame is handed over,
            // so only files of frames 3 to 8 may hold it.
            Assert.Equal(f is >= 3 and < 9, file.ContainsKey("ad"));
        }
        // Frames may be skipped on the way, but the last one must always be written.
        Assert.Equal(23, files[^1]["coins"].Int);
    }

    [Fact]
    public void StringsSetAsCharactersReadAndSaveAsTheSameStrings()
    {
        // A value rewritten every frame from characters, longer and shorter in turn, beside one set as a string:
        // both stores must read back and write the very same file.
        string[] steps = { "False-500-500-False-Null-0", "False-500-12-False-Null-0", "True-500-0-True-37.5/50/0/2/1/3/0-17", "x", "" };
        var asText = Path.Combine(_dir, "text");
        var asChars = Path.Combine(_dir, "chars");
        // The same steps run once per way of setting, each in a folder of its own, so the two
        // resulting files can be compared.
        foreach (var (dir, chars) in new[] { (asText, false), (asChars, true) })
        {
            using var h = new GameHost(new GameHostOptions { DataDirectory = dir });
            for (int f = 0; f < steps.Length; f++)
            {
                if (chars) h.Settings.SetString("UNLOCKCTRL0", steps[f].AsSpan());
                else h.Settings.SetString("UNLOCKCTRL0", steps[f]);
                Assert.Equal(steps[f], h.Settings.GetString("UNLOCKCTRL0"));
                // Written again unchanged, and once more after a read: still the same value.
                if (chars) h.Settings.SetString("UNLOCKCTRL0", steps[f].AsSpan());
                Assert.Equal(steps[f], h.Settings.Values["UNLOCKCTRL0"].Text);
                h.RunFrame();
                // A write in the middle means the later steps change a value that has already been
                // saved once.
                if (f == 2) h.Settings.Flush();
            }
            if (chars) h.Settings.SetString("UNLOCKCTRL1", "True-300-0-False-Null-0".AsSpan());
            else h.Settings.SetString("UNLOCKCTRL1", "True-300-0-False-Null-0");
            h.RunFrame();
            Assert.True(h.Settings.Flush());
        }
        // Comparing raw text rather than parsed values also catches differences in key order or
        // formatting.
        Assert.Equal(File.ReadAllText(Path.Combine(asText, SettingsFile.FileName)), File.ReadAllText(Path.Combine(asChars, SettingsFile.FileName)));
        using var back = new GameHost(new GameHostOptions { DataDirectory = asChars });
        Assert.Equal("", back.Settings.GetString("UNLOCKCTRL0", "missing"));
        Assert.Equal("True-300-0-False-Null-0", back.Settings.GetString("UNLOCKCTRL1"));
    }

    [Fact]
    public void AStringSetAsCharactersThenAsAnotherKindIsStoredAsTheLast()
    {
        using (var h = NewHost())
        {
            h.Settings.SetString("a", "first".AsSpan());
            h.RunFrame();
            // The key already went out as text in the frame before, so both its kind and its value
            // must be replaced.
            h.Settings.SetInt("a", 4);
            h.Settings.SetString("b", "kept".AsSpan());
            h.Settings.SetString("c", "gone".AsSpan());
            // Set and deleted within one frame, the key must not reach the file at all.
            h.Settings.DeleteKey("c");
            h.RunFrame();
        }
        using var h2 = NewHost();
        Assert.Equal(4, PlayerPrefs.GetInt("a"));
        Assert.Equal("kept", PlayerPrefs.GetString("b"));
        Assert.False(PlayerPrefs.HasKey("c"));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("garbage")]
    [InlineData("empty")]
    public void DamagedFileIsSetAsideAndLastGoodCopyUsed(string damage)
    {
        using (var h = NewHost()) { PlayerPrefs.SetInt("CoinCount", 100); h.RunFrame(); }
        // The second run's write turns the first run's file into the backup, so the main file now
        // holds 200 and the backup 100. That is why 100 is expected after the damage.
        using (var h = NewHost()) { PlayerPrefs.SetInt("CoinCount", 200); h.RunFrame(); }
        var file = Path.Combine(_dir, SettingsFile.FileName);
        var bytes = File.ReadAllBytes(file);
        File.WriteAllBytes(file, damage switch
        {
            "truncated" => bytes[..(bytes.Length / 2)],
            "garbage" => new byte[] { 0xFF, 0x00, 0x13, 0x37 },
            _ => Array.Empty<byte>(),
        });
        using var h3 = NewHost();
        Assert.Equal(100, PlayerPrefs.GetInt("CoinCount"));
        Assert.True(h3.Log.Contains("damaged", LogLevel.Error));
        // The unreadable file is kept under another name instead of being overwritten or deleted.
        Assert.NotEmpty(Directory.GetFiles(_dir, "settings.json.damaged-*"));
    }

    [Fact]
    public void DamagedFileWithNoGoodCopyStartsFromDefaults()
    {
        Directory.CreateDirectory(_dir);
        // The JSON is cut off and no backup exists, so neither source can be read and GetInt must
        // return the caller's default.
        File.WriteAllText(Path.Combine(_dir, SettingsFile.FileName), "{\"values\": [1,2");
        using var h = NewHost();
        Assert.Equal(1, PlayerPrefs.GetInt("LevelIndex", 1));
        Assert.True(h.Log.Contains("starting from defaults", LogLevel.Error));
    }

    [Theory]
    [InlineData("temp-written")]
    [InlineData("backup-made")]
    public void CrashDuringAWriteLeavesTheOldState(string point)
    {
        // A and B always change together, so a file that mixes old and new values would show as
        // unequal numbers.
        using (var h = NewHost()) { PlayerPrefs.SetInt("A", 1); PlayerPrefs.SetInt("B", 1); h.RunFrame(); }
        using (var h = NewHost())
        {
            h.Settings.FaultPoint = p => { if (p == point) throw new IOException("simulated crash"); };
            PlayerPrefs.SetInt("A", 2);
            PlayerPrefs.SetInt("B", 2);
            h.RunFrame();
            h.Settings.Flush();
            // The fault is cleared while the values 2 are still unsaved. Without DropUnsaved
            // below, disposing the host would write them and the simulated crash would be undone.
            h.Settings.FaultPoint = null;
            Assert.Equal(1, h.Settings.WriteFailures);
            // The process dies here: nothing more is written.
            h.Settings.DropUnsaved();
        }
        using var h3 = NewHost();
        Assert.Equal((1, 1), (PlayerPrefs.GetInt("A"), PlayerPrefs.GetInt("B")));
    }

    /// <summary>
    /// The backup is this path with ".bak" added, and files set aside get a ".damaged-" suffix.
    /// </summary>
    private string MainFile => Path.Combine(_dir, SettingsFile.FileName);

    /// <summary>
    /// Parsing the file directly shows what is really on disk, with none of the recovery a host
    /// does while loading.
    /// </summary>
    private static Dictionary<string, SettingValue> ReadStored(string file) => SettingsFile.Parse(File.ReadAllBytes(file));

    [Fact]
    public void SaveWritesTheValuesSetInTheSameFrame()
    {
        using var h = NewHost();
        PlayerPrefs.SetInt("CoinCount", 640);
        PlayerPrefs.SetString("GirlCntOne", "1/2/3/4/5/6/7");
        PlayerPrefs.Save();
        // No frame has ended: the file holds them because Save waited for it.
        var stored = ReadStored(MainFile);
        Assert.Equal(640, stored["CoinCount"].Int);
        Assert.Equal("1/2/3/4/5/6/7", stored["GirlCntOne"].Text);
    }

    [Fact]
    public void AMissingMainFileIsRecoveredFromTheBackupAndWrittenAgain()
    {
        using (var h = NewHost()) { PlayerPrefs.SetInt("CoinCount", 100); h.RunFrame(); }
        using (var h = NewHost()) { PlayerPrefs.SetInt("CoinCount", 200); h.RunFrame(); }
        // The value 200 goes with the main file; only the backup with 100 is left.
        File.Delete(MainFile);
        using (var h = NewHost())
        {
            Assert.Equal(100, PlayerPrefs.GetInt("CoinCount"));
            Assert.Equal(SettingsFallback.LastGoodCopy, h.Settings.TakeNotice());
            Assert.True(h.Log.Contains("missing", LogLevel.Warning));
            // Nothing is set in this run, so it is the recovery itself that makes the store write
            // the main file again.
            h.RunFrame();
            h.Settings.Flush();
        }
        Assert.Equal(100, ReadStored(MainFile)["CoinCount"].Int);
    }

    [Fact]
    public void AFailedSaveIsLoggedAndTriedAgainWithoutAFurtherChange()
    {
        using var h = NewHost();
        // With no waiting time between attempts, the frames below can retry at once.
        h.Settings.RetryInterval = TimeSpan.Zero;
        h.Settings.FaultPoint = p => { if (p == "temp-written") throw new IOException("No space left on device"); };
        PlayerPrefs.SetInt("CoinCount", 300);
        h.RunFrame();
        // Flush reports whether the values reached the disk, so a failed write makes it return
        // false instead of throwing.
        Assert.False(h.Settings.Flush());
        Assert.True(h.Log.Contains("No space left on device", LogLevel.Error));
        Assert.True(h.Settings.SaveFailing);

        // Space is back; nothing else changes, yet the next frames write what was lost.
        h.Settings.FaultPoint = null;
        // The writer works on its own thread, so the loop gives it short pauses to finish, and
        // stops after 20 frames if the retry never succeeds.
        for (int i = 0; i < 20 && h.Settings.SaveFailing; i++) { h.RunFrame(); Thread.Sleep(5); }
        Assert.False(h.Settings.SaveFailing);
        Assert.Equal(300, ReadStored(MainFile)["CoinCount"].Int);
    }

    [Fact]
    public void QuittingRetriesAndSaysPlainlyWhenItCouldNotWrite()
    {
        using (var h = NewHost()) { PlayerPrefs.SetInt("CoinCount", 100); h.RunFrame(); }
        // There is no using here because Dispose is the step being tested, and the log is read
        // after it.
        var h2 = NewHost();
        int tries = 0;
        // The fault stays in place through Dispose, so every retry fails too. Interlocked is used
        // because the callback can run outside the test's thread.
        h2.Settings.FaultPoint = p => { if (p == "temp-written") { Interlocked.Increment(ref tries); throw new IOException("Read-only file system"); } };
        PlayerPrefs.SetInt("CoinCount", 250);
        h2.Dispose();
        Assert.True(tries > 1, $"only {tries} try");
        Assert.True(h2.Log.Contains("Quitting without saving", LogLevel.Error));
        Assert.True(h2.Log.Contains("Read-only file system", LogLevel.Error));
        // The file is as it was before the failed writes.
        Assert.Equal(100, ReadStored(MainFile)["CoinCount"].Int);
    }

    [Fact]
    public void AKillBetweenTheBackupsTwoStepsLeavesBothFilesSound()
    {
        using (var h = NewHost()) { PlayerPrefs.SetInt("A", 1); h.RunFrame(); }
        using (var h = NewHost()) { PlayerPrefs.SetInt("A", 2); h.RunFrame(); }
        using (var h = NewHost())
        {
            // The backup is first written to a temporary file and then put in place. Failing
            // between the two must leave the main file at 2 and the old backup at 1.
            h.Settings.FaultPoint = p => { if (p == "backup-temp-written") throw new IOException("simulated crash"); };
            PlayerPrefs.SetInt("A", 3);
            h.RunFrame();
            h.Settings.Flush();
            h.Settings.FaultPoint = null;
            h.Settings.DropUnsaved();
        }
        Assert.Equal(2, ReadStored(MainFile)["A"].Int);
        Assert.Equal(1, ReadStored(MainFile + ".bak")["A"].Int);
    }

    [Fact]
    public void ABrokenMainFileDoesNotBecomeTheBackup()
    {
        using (var h = NewHost()) { PlayerPrefs.SetInt("A", 1); h.RunFrame(); }
        using (var h = NewHost()) { PlayerPrefs.SetInt("A", 2); h.RunFrame(); }
        using (var h = NewHost())
        {
            // Someone breaks the file while the game runs; the next write must not copy it over the good backup.
            File.WriteAllText(MainFile, "{\"values\":");
            PlayerPrefs.SetInt("A", 3);
            h.RunFrame();
            h.Settings.Flush();
        }
        Assert.Equal(3, ReadStored(MainFile)["A"].Int);
        // The run goes on from memory and writes 3. The backup stays at 1, because the main file
        // that would have replaced it no longer parses.
        Assert.Equal(1, ReadStored(MainFile + ".bak")["A"].Int);
    }

    [Fact]
    public void ASettingsPathThatIsAFolderIsReportedAtLoadAndNothingIsWritten()
    {
        Directory.CreateDirectory(MainFile);
        using var h = NewHost();
        Assert.True(h.Log.Contains("is a folder", LogLevel.Error));
        Assert.Equal(SettingsFallback.NotSaving, h.Settings.TakeNotice());
        PlayerPrefs.SetInt("CoinCount", 5);
        h.RunFrame();
        // Flush returns false although WriteFailures stays 0: the store has stopped saving, so no
        // write is even tried. Values still work in memory for the rest of the run.
        Assert.False(h.Settings.Flush());
        Assert.Equal(5, PlayerPrefs.GetInt("CoinCount"));
        Assert.True(Directory.Exists(MainFile));
        Assert.Equal(0, h.Settings.WriteFailures);
    }

    [Fact]
    public void AFileFromANewerBuildIsLeftUntouchedAndTheRunIsNotSaved()
    {
        Directory.CreateDirectory(_dir);
        // The higher format number marks the file as newer, and "big" is a kind of value the other
        // tests here do not store. Rewriting such a file could lose data, so it must stay exactly
        // as it is.
        const string newer = "{\"format\": 2, \"values\": {\"CoinCount\": {\"int\": 900}, \"Gems\": {\"big\": \"7\"}}}";
        File.WriteAllText(MainFile, newer);
        using (var h = NewHost())
        {
            Assert.True(h.Log.Contains("newer version", LogLevel.Error));
            Assert.True(h.Log.Contains("without saving", LogLevel.Error));
            Assert.Equal(SettingsFallback.NotSaving, h.Settings.TakeNotice());
            PlayerPrefs.SetInt("CoinCount", 10);
            h.RunFrame();
            // An explicit Save must respect the no-saving state just as the end of a frame does.
            PlayerPrefs.Save();
        }
        Assert.Equal(newer, File.ReadAllText(MainFile));
        Assert.False(File.Exists(MainFile + ".bak"));
        Assert.Empty(Directory.GetFiles(_dir, "settings.json.damaged-*"));
    }

    [Theory]
    [InlineData("CoinCount", "{\"string\": \"250\"}", "int")]
    [InlineData("CoinCount", "{\"float\": \"250\"}", "int")]
    [InlineData("LevelIndex", "{\"string\": \"4\"}", "int")]
    [InlineData("UNLOCKCTRL3", "{\"int\": 3}", "string")]
    public void AKeyReadAsAnotherKindComesFromTheLastGoodCopyWithAnErrorLine(string key, string storedAs, string readAs)
    {
        var good = readAs == "int" ? SettingValue.Of(250) : SettingValue.Of("False-800-120-False-Null-0");
        Directory.CreateDirectory(_dir);
        // The backup holds the right kind and the main file the wrong one. The main file is still
        // valid JSON, so loading succeeds and the mismatch is found only when the key is read.
        File.WriteAllBytes(MainFile + ".bak", SettingsFile.Serialize(new Dictionary<string, SettingValue> { [key] = good }));
        File.WriteAllText(MainFile, $"{{\"format\": 1, \"values\": {{\"{key}\": {storedAs}, \"Other\": {{\"int\": 1}}}}}}");
        using (var h = NewHost())
        {
            if (readAs == "int") Assert.Equal(250, PlayerPrefs.GetInt(key));
            else Assert.Equal("False-800-120-False-Null-0", PlayerPrefs.GetString(key));
            Assert.Single(h.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains('"' + key + '"'));
            // A second read does not repeat the line.
            _ = readAs == "int" ? PlayerPrefs.GetInt(key) : 0;
            Assert.Single(h.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains('"' + key + '"'));
            Assert.Equal(SettingsFallback.LastGoodCopy, h.Settings.TakeNotice());
            // The repair happens in memory during the read; this frame hands it over to be
            // written.
            h.RunFrame();
            h.Settings.Flush();
        }
        // The repaired value is what is stored now; the file as it was is kept aside.
        Assert.Equal(good, ReadStored(MainFile)[key]);
        Assert.Single(Directory.GetFiles(_dir, "settings.json.damaged-*"));
    }

    [Fact]
    public void AKeyReadAsAnotherKindWithNoGoodCopyIsReportedAndReadsAsTheDefault()
    {
        Directory.CreateDirectory(_dir);
        // The file parses, but the text cannot serve as a number and there is no backup to turn
        // to, so GetInt falls to 0.
        File.WriteAllText(MainFile, "{\"format\": 1, \"values\": {\"CoinCount\": {\"string\": \"lots\"}}}");
        using var h = NewHost();
        Assert.Equal(0, PlayerPrefs.GetInt("CoinCount"));
        Assert.True(h.Log.Contains("\"CoinCount\"", LogLevel.Error));
        Assert.Equal(SettingsFallback.Defaults, h.Settings.TakeNotice());
        // Taking the notice clears it, so the game can show it to the player once.
        Assert.Equal(SettingsFallback.None, h.Settings.TakeNotice());
    }

    [Fact]
    public void TheBackupIsWholeAtEveryMomentOfAWrite()
    {
        // A kill can land at any instant; whatever it finds on disk then must read. Watching the backup from
        // another thread while the game writes sees the same instants a kill would.
        using var h = NewHost();
        // A long value makes the file big enough that a backup copied in place would be visibly
        // incomplete for a while.
        PlayerPrefs.SetString("GirlCntOne", new string('x', 20_000));
        PlayerPrefs.Save();
        // The second save is what creates the backup. It has to exist before the watcher starts,
        // or the first reads would count as broken.
        PlayerPrefs.SetInt("CoinCount", -1);
        PlayerPrefs.Save();
        var bak = MainFile + ".bak";
        int broken = 0, read = 0;
        var stop = false;
        var watcher = new Thread(() =>
        {
            while (!Volatile.Read(ref stop))
            {
                byte[] bytes;
                read++;
                // Not there at all counts too: a kill at that instant leaves no backup.
                try { bytes = File.ReadAllBytes(bak); }
                catch (IOException) { broken++; continue; }
                if (!SettingsFile.IsSound(bytes)) broken++;
            }
        });
        watcher.Start();
        // Each Save waits for its write, so the backup is renewed again and again while the
        // watcher reads it.
        for (int i = 0; i < 150; i++)
        {
            PlayerPrefs.SetInt("CoinCount", i);
            PlayerPrefs.Save();
        }
        Volatile.Write(ref stop, true);
        // The counters are changed only by the watcher, so they can be read without a lock once
        // Join has returned.
        watcher.Join();
        // Without this check the test would also pass if the watcher had never read anything.
        Assert.True(read > 0);
        Assert.True(broken == 0, $"{broken} of {read} reads of the backup found it missing, empty or cut short");
    }
}
