using Flipside.Content.Audio;

namespace Flipside.Content;

/// <summary>
/// The "GamePlay" scene: one level. The level builder <see cref="BeforeGM"/> is live from
/// the load and places the selected environment and level; <c>GameManagerObj</c> (the level
/// controller, its sounds and every panel's references) waits inactive for the hand-over.
/// </summary>
public static class GamePlayScene
{
    public const string SceneName = "GamePlay";

    /// <summary>Where the bike spawns: the start of every level, on the ground.</summary>
    public static readonly Vector3 SpawnPoint = new(0, 0.02f, 0);

    public static void Build()
    {
        BikeLayers.Define();
        RenderSettings.fogStartDistance = 80f;
        RenderSettings.fogEndDistance = 320f;

        var sun = new GameObject("Sun");
        sun.transform.rotation = Quaternions.Euler(50, 30, 0);
        sun.AddComponent<Light>().intensity = 1.1f;

        var cam = new GameObject("MainCam");
        cam.transform.position = SpawnPoint + new Vector3(0, 3, -9);
        RidingCamera.Build(cam);
        cam.AddComponent<AudioListener>();
        cam.SetActive(false);

        var (mode, row, level) = LevelRows.Current();
        var builderGo = new GameObject("LevelBuilder");
        var b = builderGo.AddComponent<BeforeGM>();
        b.MainCam = cam;
        b.allEvironments = Scenery.Templates;
        b.Bikes01 = BikeBuilder.Templates;
        b.industriallevells = Slots(0, 1);
        b.railyardlevells = Slots(0, 2);
        b.icelandlevells = Slots(0, 3);
        b.citylevells = Slots(0, 4);
        b.parklevells = Slots(0, 5);
        b.seaviewlevells = Slots(0, 6);
        b.NewMode1_levels = Slots(1, 1);
        b.NewMode2_levels = Slots(1, 2);
        b.NewMode3_levels = Slots(1, 3);
        b.NewMode4_levels = Slots(1, 4);
        // a test ride from the editor may start part way along its course
        var spawn = SpawnPoint + new Vector3(Editor.TrialRide.level != null ? Editor.TrialRide.start : Vector2.Zero, 0);
        cam.transform.position = spawn + new Vector3(0, 3, -9);
        b.bikePos = Anchor("BikeSpawn", spawn);
        b.bikepos2 = Anchor("BikeSpawn2", spawn);
        b.bikepos3 = Anchor("BikeSpawn3", spawn);
        var levelAt = Anchor("LevelAnchor", Vector3.Zero);
        b.Old_Mode_Lev_position = levelAt;
        b.new_modes_env_position = levelAt;
        b.cityObjPos = b.seaAndJungleObjPos = b.restenvObjPos = Anchor("EnvironmentAnchor", Vector3.Zero);
        b.OldModeAssets = new GameObject("ClassicModeAssets");
        b.NewModeAssets = new GameObject("NewModeAssets");
        b.DumyGameManager = new GameObject("IntroStandIn");

        var sounds = new GameObject("GameplaySounds");
        var gmGo = new GameObject("GameManagerObj");
        var gm = gmGo.AddComponent<GameManager>();
        b.GameManagerObj = gmGo;
        gm.gameplaysoundsobjshide4 = sounds;
        // every clip carries its mix level, so every source plays at volume 1
        gm.gamePlaySound = SoundObject(sounds.transform, "Music", GameSounds.levelMusic, loop: true);
        // The level music plays whenever its source comes on: the music switch's refresh turns it
        // on once the level controller runs (off until then, so the intro stays quiet), and it
        // comes back by itself after a pause or the music switched off and on.
        var music = gm.gamePlaySound.GetComponent<AudioSource>()!;
        music.playOnAwake = true;
        music.enabled = false;
        gm.onesound = SoundObject(sounds.transform, "Three", GameSounds.countdownBeep);
        gm.twosound = SoundObject(sounds.transform, "Two", GameSounds.countdownBeep);
        gm.threesound = SoundObject(sounds.transform, "One", GameSounds.countdownBeep);
        gm.gosound = SoundObject(sounds.transform, "Go", GameSounds.startSignal);
        gm.bombExplosionSound = SoundObject(sounds.transform, "Bomb", GameSounds.explosion);
        gm.audioClick = SoundObject(null, "Click", GameSounds.click);
        gm.coinsSound = Source(gmGo, GameSounds.coin);
        gm.backflipfrontflipsound = Source(gmGo, Sounds.FlipChime);
        gm.winSound = Source(gmGo, GameSounds.jingle);
        gm.winningStar = Source(gmGo, GameSounds.star);
        gm.coinParticleEffects = Kit.CoinSparkle;
        gm.TransMat = Hazards.ContainerGlass;
        gm.house_trans = Hazards.HouseGlass;
        gm.fpsGameLink = Menus.MainMenuScene.FpsGameLink;
        foreach (var (key, link) in Menus.MainMenuScene.CrossPromotion) gm.crossPromotion[key] = link;
        gm.mainBikeCameraMode1 = cam;
        gm.mainBikeCameraMode2 = cam;
        gm.CamParticles = new[] { CameraSparks(cam, -0.9f), CameraSparks(cam, 0.9f) };
        gm.jungle_Finish = Kit.NewModeFinish("JungleFinish", LevelLibrary.Sets[6].palette);
        gm.Desert_Finish = Kit.NewModeFinish("DesertFinish", LevelLibrary.Sets[7].palette);
        // Snow falls around the camera wherever the ride goes.
        gm.snow = new GameObject("Snowfall");
        gm.snow.transform.SetParent(cam.transform, false);
        gm.snow.transform.localPosition = new Vector3(0, 6f, 10f);
        Scenery.Snowfall(gm.snow, new Vector3(22f, 1f, 8f), 90f);
        gm.snow.SetActive(false);
        if (mode == 1) FillEndpoints(gm, row, levelAt.position);

        // the best run's ghost, and the recording of this run's poses for the next one
        new GameObject("GhostRider").AddComponent<GhostRider>().figureFor = index => GhostLook.Build(index);

        LevelPanels.Build(gm, b);
        TutorialSetup.Build(gm, b, levelAt);
        StarEffects.Build(gm);
        if (Editor.TrialRide.level != null) new GameObject("TrialPath").AddComponent<Editor.TrialPath>();
        IntroStaging.Build(b, gm, levelAt, LevelLibrary.Find(mode, row)?.title.ToUpperInvariant() ?? "", level, IntroDressing.For(mode, row));
        gmGo.SetActive(false);
    }

    /// <summary>A set's level templates in level order; a level without a file leaves its slot empty.</summary>
    static Template?[] Slots(int mode, int row)
    {
        var set = LevelLibrary.Find(mode, row);
        // An unknown set gives an empty array and not null, so its length can still be read.
        if (set == null) return Array.Empty<Template?>();
        var slots = new Template?[set.slots];
        // Levels count from 1 and slots from 0: slot 0 holds level 1.
        for (int i = 0; i < slots.Length; i++) slots[i] = LevelLibrary.TemplateFor(set, i + 1);
        return slots;
    }

    /// <summary>The new-mode finish anchors of the set being played, one per level, from each level's endpoint.</summary>
    static void FillEndpoints(GameManager gm, int row, Vector3 levelOrigin)
    {
        var set = LevelLibrary.Find(1, row);
        if (set == null) return;
        // Sized by slots and not by the levels found, so level n is at index n - 1 even when
        // levels before it are missing. Those entries stay null.
        var points = new Transform[set.slots];
        var holder = new GameObject("Endpoints");
        for (int level = 1; level <= set.slots; level++)
        {
            if (!set.HasLevel(level)) continue;
            LevelFile file;
            // Every level of the set is read here, not just the one being played. A badly formed
            // file is logged and leaves its entry null, and the rest go on; other kinds of
            // exception are not caught and would stop the scene's build.
            try { file = LevelLibrary.Read(set, level); }
            catch (LevelFormatException e)
            {
                Debug.LogError(e.Message);
                continue;
            }
            var at = levelOrigin + EndpointOf(file);
            var p = new GameObject($"Endpoint{level}");
            p.transform.SetParent(holder.transform, false);
            // The holder stays at the origin, so this local position is also the world position.
            p.transform.localPosition = at;
            points[level - 1] = p.transform;
        }
        // For a row outside 1 to 4 the points are assigned to no field.
        switch (row)
        {
            case 1: gm.jungle_endpoints = points; break;
            case 2: gm.desert_endpoints = points; break;
            case 3: gm.village_endpoints = points; break;
            case 4: gm.snow_endpoints = points; break;
        }
    }

    /// <summary>Where a new-mode level's endpoint falls: the kit lays the course out without building it.</summary>
    public static Vector3 EndpointOf(LevelFile file)
    {
        var probe = CourseBuilder.Measure(file);
        // Measure may return null; the endpoint then falls on the level's origin.
        return probe ?? Vector3.Zero;
    }

    static Transform Anchor(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        return go.transform;
    }

    static GameObject SoundObject(Transform? parent, string name, AudioClip clip, bool loop = false)
    {
        // One object per sound lets it be parented and switched on its own, unlike Source, which
        // adds to an existing object.
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.loop = loop;
        // Without this, activating the object would start the clip.
        s.playOnAwake = false;
        return go;
    }

    static AudioSource Source(GameObject on, AudioClip clip)
    {
        var s = on.AddComponent<AudioSource>();
        s.clip = clip;
        s.playOnAwake = false;
        return s;
    }

    /// <summary>Sparks in front of the camera at the finish.</summary>
    static GameObject CameraSparks(GameObject cam, float side)
    {
        var go = new GameObject("FinishSparks");
        go.transform.SetParent(cam.transform, false);
        go.transform.localPosition = new Vector3(side * 2.2f, -1.2f, 4f);
        go.transform.localRotation = Quaternions.Euler(-70, 0, 0);
        ParticlePresets.FinishSparks.AddTo(go);
        go.SetActive(false);
        return go;
    }
}
