/*
 * Build is the single entry point: it sets the audio engine's speed of sound, then searches the
 * level root for gates, road cars and other trains and passes each one to its own helper. The
 * player's train and the stations come in as arguments instead. A helper adds a sound component to
 * the object, hands it what it listens to, and gives it sources made or placed through WorldSound.
 * Nothing checks for components added earlier, so a second call on the same level would add
 * another set.
 */
using Velmora.Game.Train;

namespace Velmora.Game.World;

/// <summary>
/// The level's sound: the player's train heard from its engine, each garage train with its own
/// voice, the crossings' bells, the road cars, the other trains, the doors and the stations; the
/// music marked as music. Everything sits beside the objects it belongs to and only listens to
/// them. The clips are made the first time they are mixed, so a headless run makes none.
/// </summary>
internal static class LevelSoundBuilder
{
    public static void Build(Transform level, TrainAssembly.Result train, IReadOnlyList<GameObject> stations, AudioSource music)
    {
        Engine.Current.Audio.SpeedOfSound = WorldSound.Units(WorldSound.SpeedOfSoundMetres);
        if (music != null) music.group = AudioGroup.Music;
        PlayerTrain(train);
        // Passing true takes in inactive objects too, so a car or train that is switched on later
        // already has its sound.
        foreach (var gate in level.GetComponentsInChildren<LevelCrossingGate>(true)) Bell(gate);
        foreach (var car in level.GetComponentsInChildren<RoadVehicle>(true)) Car(car);
        // An empty controller list gives null, and OtherTrain then leaves that train alone; the
        // race trains below fall back on a SplineController of their own instead.
        foreach (var ai in level.GetComponentsInChildren<TrainAiControllerzz>(true)) OtherTrain(ai.gameObject, ai.splineController.Length > 0 ? ai.splineController[0] : null);
        foreach (var race in level.GetComponentsInChildren<AiRaceTrain>(true)) OtherTrain(race.gameObject, race.splineController.Length > 0 ? race.splineController[0] : race.GetComponent<SplineController>());
        for (int k = 0; k < stations.Count; k++) Station(stations[k].transform);
    }

    private static void PlayerTrain(TrainAssembly.Result r)
    {
        // The engine, drive and train of the result must exist, as they are used unchecked; only
        // the individual sources may be missing.
        var engine = r.Engine.transform;
        var drive = r.Drive;
        var own = r.Engine.GetComponent<AudioSource>();
        if (own != null) WorldSound.Place(own, null, TrainSounds.NearMetres, TrainSounds.FarMetres);
        if (drive.TrainSound != null) WorldSound.Place(drive.TrainSound, engine, TrainSounds.NearMetres, TrainSounds.FarMetres);
        PlaceHolder(drive.TrainIdleSound, engine);
        PlaceHolder(drive.TrainBrakeSound, engine);
        PlaceHolder(drive.TrainHornSound, engine);
        var sounds = r.Train.AddComponent<TrainSounds>();
        sounds.drive = drive;
        sounds.controller = r.EngineController;
        sounds.squeal = WorldSound.Loop(r.Train.transform, "BrakeSquealSound", SoundLibrary.BrakeSqueal, engine, TrainSounds.NearMetres, TrainSounds.FarMetres);
        sounds.wheelSqueal = WorldSound.Loop(r.Train.transform, "WheelSquealSound", SoundLibrary.WheelSqueal, engine, TrainSounds.NearMetres, TrainSounds.FarMetres);
        sounds.wind = WorldSound.Loop(r.Train.transform, "WindSound", SoundLibrary.Wind, engine, TrainSounds.NearMetres, TrainSounds.FarMetres);
        // Each set of doors gets its own source on a child object, so the sound moves with the
        // doors it belongs to.
        foreach (var doors in r.Train.GetComponentsInChildren<TrainDoors>(true))
        {
            var d = doors.gameObject.AddComponent<DoorSounds>();
            d.doors = doors;
            d.warning = SoundLibrary.DoorWarning;
            d.slide = SoundLibrary.DoorSlide;
            d.source = WorldSound.Place(new GameObject("DoorSound", doors.transform).AddComponent<AudioSource>(), null, DoorSounds.NearMetres, DoorSounds.FarMetres);
        }
    }

    private static void PlaceHolder(GameObject holder, Transform engine)
    {
        // A missing holder, or one without a source, is passed over.
        var source = holder != null ? holder.GetComponent<AudioSource>() : null;
        if (source != null) WorldSound.Place(source, engine, TrainSounds.NearMetres, TrainSounds.FarMetres);
    }

    private static void Bell(LevelCrossingGate gate)
    {
        var bell = gate.gameObject.AddComponent<CrossingBell>();
        bell.gate = gate;
        // CrossingBell keeps this loop going while BoomDown is above 0. Booms that are fully down
        // take 2.5 s to rise, so the bell rings on for that long after the gate opens.
        bell.bell = WorldSound.Loop(gate.transform, "CrossingBellSound", SoundLibrary.CrossingBell, null, CrossingBell.NearMetres, CrossingBell.FarMetres);
    }

    private static void Car(RoadVehicle car)
    {
        // The car's own source sounds its horn; it is heard where the car is.
        var own = car.GetComponent<AudioSource>();
        if (own != null) WorldSound.Place(own, null, RoadCarSound.NearMetres, RoadCarSound.FarMetres, 1f);
        // FollowScript plays this clip through the car's own source; without the clip or the
        // source its horn makes no sound.
        if (car is FollowScript road) road.HornSound = SoundLibrary.CarHorn;
        var sound = car.gameObject.AddComponent<RoadCarSound>();
        sound.car = car;
        sound.engine = WorldSound.Loop(car.transform, "EngineSound", SoundLibrary.CarEngine, null, RoadCarSound.NearMetres, RoadCarSound.FarMetres, 1f);
    }

    private static void OtherTrain(GameObject train, SplineController controller)
    {
        // Without a controller there is no transform to follow, so even the train's own source
        // stays as it was.
        if (controller == null) return;
        var follow = controller.transform;
        // Its horn, where the controller already sounds it.
        var own = train.GetComponent<AudioSource>();
        if (own != null) WorldSound.Place(own, follow, AiTrainSound.NearMetres, AiTrainSound.FarMetres, AiTrainSound.Doppler);
        var sound = train.AddComponent<AiTrainSound>();
        sound.controller = controller;
        sound.rumble = WorldSound.Loop(train.transform, "RunSound", SoundLibrary.AiTrainRun, follow, AiTrainSound.NearMetres, AiTrainSound.FarMetres, AiTrainSound.Doppler);
    }

    private static void Station(Transform station)
    {
        var ambience = station.gameObject.AddComponent<StationAmbience>();
        ambience.murmur = WorldSound.Loop(station, "StationSound", SoundLibrary.StationAmbience, null, StationAmbience.NearMetres, StationAmbience.FarMetres);
        ambience.murmur.volume = 0.5f;
    }
}
