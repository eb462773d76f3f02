using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game.Content;

/// <summary>
/// Every named coordinate of the shop building, relative to the environment root (the world, when the
/// environment is spawned at the origin). Left-handed, Y up, +Z towards the street, metres, yaw in degrees.
/// The shop's front faces the street at +Z; the store grows towards -Z by moving its back wall.
/// See docs/layout.md for the plan and the reasons behind each spot.
/// </summary>
public static class ShopLayout
{
    public const float WallThickness = 0.2f;
    public const float CeilingHeight = 3.6f;
    public const float FacadeHeight = 4.8f;
    public const float RoadY = -0.12f;

    // ---- Building shell -------------------------------------------------------------------------------

    /// <summary>Interior faces of the sales hall's walls.</summary>
    public const float HallMinX = -44f;
    public const float HallMaxX = -24f;
    public const float HallFrontZ = 4f;

    /// <summary>Parent of every placed rack, stand, mannequin and fitting room; saved furniture positions are local to it.</summary>
    public static readonly LayoutPoint FurnitureContainer = P("FurnitureContainer", "FurnitureContainer", 0f, 0f, 0f, 0f);

    /// <summary>Where a new game's big hanger stand goes, local to the furniture container, turned 180 degrees.</summary>
    public static readonly Vector3 StartingRackLocal = new(-35.554f, 0f, -5.832f);
    public const float StartingRackYaw = 180f;
    public static readonly LayoutPoint StartingRack = P("StartingRackPoint", StartingRackLocal.X, 0f, StartingRackLocal.Z, StartingRackYaw);

    /// <summary>The sales floor before any section is bought: hall interior from the front wall to the back wall.</summary>
    public static readonly FloorArea SalesFloor = new("SalesFloor", HallMinX, -12f, HallMaxX, HallFrontZ);

    // ---- Sections -------------------------------------------------------------------------------------

    /// <summary>Anchor of the movable back wall at section level 0 (its front face, centred across the hall).</summary>
    public static readonly Vector3 BackWallStart = new(-34f, 0f, -12f);

    /// <summary>Depth added per bought section, along the wall anchor's local Z (the store wall's Offset_Z).</summary>
    public const float SectionStep = -6f;

    public const int SectionCount = 6;

    /// <summary>Front face of the back wall after <paramref name="sectionLevel"/> sections.</summary>
    public static float BackWallZ(int sectionLevel) => BackWallStart.Z + SectionStep * Math.Clamp(sectionLevel, 0, SectionCount);

    /// <summary>The floor one section adds (index 0 is the first section bought).</summary>
    public static FloorArea SectionFloor(int index) => new("Section_" + index, HallMinX, BackWallZ(index + 1), HallMaxX, BackWallZ(index));

    /// <summary>The whole hall once every section is bought.</summary>
    public static readonly FloorArea FullHall = new("FullHall", HallMinX, -12f + SectionStep * SectionCount, HallMaxX, HallFrontZ);

    /// <summary>The building plot: hall, sections, store room and the outer walls around them.</summary>
    public static readonly FloorArea BuildingPlot = new("BuildingPlot", -44.2f, -48.4f, -15.8f, 4.2f);

    /// <summary>The movable back wall's blocking volume at section level 0, relative to nothing but the world.</summary>
    public static readonly LayoutBox BackWallVolume = new("BackWall", new Vector3(-34f, CeilingHeight * 0.5f, -12.1f), new Vector3(20f, CeilingHeight, WallThickness));

    /// <summary>The same volume as seen from the wall's anchor (what the wall object carries as a child).</summary>
    public static readonly Vector3 BackWallVolumeLocalCenter = new(0f, CeilingHeight * 0.5f, -WallThickness * 0.5f);

    // ---- Walls, windows, entrance ---------------------------------------------------------------------

    /// <summary>Fixed walls as solid boxes; window spans count as wall since the glass blocks too.</summary>
    public static readonly IReadOnlyList<LayoutBox> Walls = new[]
    {
        new LayoutBox("FrontWallLeft", new Vector3(-37.75f, 2.4f, 4.1f), new Vector3(12.9f, FacadeHeight, WallThickness)),
        new LayoutBox("FrontWallRight", new Vector3(-26.25f, 2.4f, 4.1f), new Vector3(4.9f, FacadeHeight, WallThickness)),
        new LayoutBox("DoorLintel", new Vector3(-30f, 3.75f, 4.1f), new Vector3(2.6f, 2.1f, WallThickness)),
        new LayoutBox("LeftWall", new Vector3(-44.1f, 2.4f, -22.1f), new Vector3(WallThickness, FacadeHeight, 52.6f)),
        new LayoutBox("RightWallFront", new Vector3(-23.9f, 2.4f, -0.8f), new Vector3(WallThickness, FacadeHeight, 10f)),
        new LayoutBox("RightWallBack", new Vector3(-23.9f, 2.4f, -27.8f), new Vector3(WallThickness, FacadeHeight, 41.2f)),
        new LayoutBox("StoreRoomDoorLintel", new Vector3(-23.9f, 3.6f, -6.5f), new Vector3(WallThickness, 2.4f, 1.4f)),
        new LayoutBox("EndWall", new Vector3(-34f, 2.4f, -48.3f), new Vector3(20f, FacadeHeight, WallThickness)),
        new LayoutBox("StoreRoomBackWall", new Vector3(-19.8f, 1.9f, -12.1f), new Vector3(8f, 3.8f, WallThickness)),
        new LayoutBox("StoreRoomSideWall", new Vector3(-15.9f, 1.9f, -7f), new Vector3(WallThickness, 3.8f, 10f)),
        new LayoutBox("StoreRoomFrontWall", new Vector3(-19.8f, 1.9f, -1.9f), new Vector3(8f, 3.8f, WallThickness)),
    };

    /// <summary>Shop-window openings in the front wall (sill 0.45 m, top 3.0 m).</summary>
    public static readonly IReadOnlyList<LayoutBox> Windows = new[]
    {
        new LayoutBox("WindowLeft", new Vector3(-37.7f, 1.725f, 4.1f), new Vector3(11.4f, 2.55f, WallThickness)),
        new LayoutBox("WindowRight", new Vector3(-26.3f, 1.725f, 4.1f), new Vector3(3.4f, 2.55f, WallThickness)),
    };

    /// <summary>The entrance opening; the frame narrows it to <see cref="EntranceClearWidth"/>, room for two customers side by side.</summary>
    public static readonly LayoutBox Entrance = new("Entrance", new Vector3(-30f, 1.35f, 4.1f), new Vector3(2.6f, 2.7f, WallThickness));
    public const float DoorFrameWidth = 0.1f;
    public const float EntranceClearWidth = 2.6f - 2f * DoorFrameWidth;

    /// <summary>Where the door leaf goes (centre of the opening on the floor).</summary>
    public static readonly LayoutPoint Door = P("DoorPoint", -30f, 0f, 4.1f, 0f);
    public static readonly LayoutPoint EntranceInside = P("EntranceInsidePoint", -30f, 0f, 2.8f, 180f);
    public static readonly LayoutPoint EntranceOutside = P("EntranceOutsidePoint", -30f, 0f, 5.4f, 0f);

    /// <summary>The pedestrians' entry trigger: from the door across both pavement lanes, so every walker crosses it.</summary>
    public static readonly LayoutBox ShopTrigger = new("ShopTrigger", new Vector3(-30f, 1f, 6.6f), new Vector3(3f, 2f, 4.6f));

    public static readonly LayoutBox StoreRoomDoor = new("StoreRoomDoor", new Vector3(-23.9f, 1.2f, -6.5f), new Vector3(WallThickness, 2.4f, 1.4f));

    // ---- Checkout -------------------------------------------------------------------------------------

    /// <summary>The counter's spot: it faces the customers (-X); its length runs along Z.</summary>
    public static readonly LayoutPoint Counter = P("CounterPoint", -27.5f, 0f, -1.5f, 270f);
    public static readonly Vector3 CounterSize = new(2.6f, 1.0f, 0.8f);
    public static readonly LayoutBox CounterVolume = new("Counter", new Vector3(-27.5f, 0.5f, -1.5f), CounterSize, 270f);
    public static readonly LayoutPoint CashierStand = P("CashierStandPoint", -26.5f, 0f, -1.5f, 270f);
    public static readonly LayoutPoint CounterFront = P("CounterFrontPoint", -29.8f, 0f, -3f, 90f);
    public static readonly LayoutPoint CounterLeave = P("CounterLeavePoint", -25.8f, 0f, -3.6f, 270f);

    public const int QueueLength = 10;
    public const float QueueSpacing = 0.9f;

    /// <summary>Queue places, index 0 at the counter, leading away from it into the shop along -Z.</summary>
    public static readonly IReadOnlyList<LayoutPoint> QueuePoints = Enumerable.Range(0, QueueLength)
        .Select(i => P("QueuePoint_" + i, -28.6f, 0f, -1.5f - QueueSpacing * i, i == 0 ? 90f : 0f))
        .ToArray();

    // ---- Laptop, signs, tools ---------------------------------------------------------------------------

    public static readonly LayoutBox LaptopDesk = new("LaptopDesk", new Vector3(-24.35f, 0.375f, 1.6f), new Vector3(1.4f, 0.75f, 0.7f), 270f);
    public static readonly LayoutPoint Laptop = P("LaptopPoint", -24.4f, 0.75f, 1.6f, 270f);
    public static readonly LayoutPoint LaptopUser = P("LaptopUserPoint", -25.4f, 0f, 1.6f, 90f);

    /// <summary>The open/closed sign hangs in the window just left of the door, readable from inside and from the street.</summary>
    public static readonly LayoutPoint OpenClosedSign = P("OpenClosedSignPoint", -32.6f, 1.85f, 3.88f, 180f);

    /// <summary>The shop's name board on the fascia above the entrance, facing the street.</summary>
    public static readonly LayoutPoint NameBoard = P("NameBoardPoint", -30f, 3.95f, 4.34f, 0f);
    public static readonly Vector2 NameBoardSize = new(4.6f, 0.9f);

    /// <summary>The growth sign rides on the back wall, so it always stands where the shop can grow.</summary>
    public static readonly LayoutPoint GrowthSign = new("GrowthSignPoint", "BackWall/Wall/GrowthSignPoint", new Vector3(-38.5f, 1.6f, -11.95f), 0f);

    public static readonly LayoutPoint MopStand = P("MopStandPoint", -24.35f, 0f, -9.2f, 270f);
    public static readonly LayoutPoint TrashCan = P("TrashCanPoint", -34f, 0f, 3.45f, 180f);

    public static readonly IReadOnlyList<LayoutPoint> GiftBoxPoints = new[]
    {
        P("GiftBoxPoint_0", -33.2f, 0f, 1.4f, 0f),
        P("GiftBoxPoint_1", -38f, 0f, 1.2f, 0f),
        P("GiftBoxPoint_2", -41.5f, 0f, -3f, 0f),
    };

    /// <summary>
    /// Where dirt turns up once the day's customers have trodden the floor: the aisles they walk, clear of the rack
    /// rows, the queue and the counter. Yaw turns the spot's marks and the line the mop sweeps along.
    /// </summary>
    public static readonly IReadOnlyList<LayoutPoint> DirtSpots = new[]
    {
        P("DirtSpot_0", -31.4f, 0f, 0.6f, 200f),
        P("DirtSpot_1", -32f, 0f, -4.3f, 15f),
        P("DirtSpot_2", -39.25f, 0f, -0.6f, 80f),
        P("DirtSpot_3", -39.25f, 0f, -7.75f, 140f),
        P("DirtSpot_4", -31.8f, 0f, -9.4f, 300f),
    };

    /// <summary>
    /// Where the gift box stands: open floor on the left of the hall, in view from the door and the till, out of
    /// the customers' way from the door to the racks and the queue.
    /// </summary>
    public static LayoutPoint GiftBoxSpot => GiftBoxPoints[2];

    // ---- Fitting rooms --------------------------------------------------------------------------------

    public static readonly FloorArea FittingRoomCorner = new("FittingRoomCorner", HallMinX, -12f, -42.4f, -7.1f);

    public static readonly IReadOnlyList<LayoutPoint> FittingRoomPoints = new[]
    {
        P("FittingRoomPoint_0", -43.25f, 0f, -11.1f, 270f),
        P("FittingRoomPoint_1", -43.25f, 0f, -9.5f, 270f),
        P("FittingRoomPoint_2", -43.25f, 0f, -7.9f, 270f),
    };

    // ---- Store room -----------------------------------------------------------------------------------

    public static readonly FloorArea StoreRoom = new("StoreRoom", -23.8f, -12f, -16f, -2f);
    public static readonly Vector3 ShelfSize = new(2.4f, 2.0f, 0.6f);
    public const int ShelfColumns = 4;
    public const int ShelfLevels = 3;
    public const int BoxPlacesPerShelf = ShelfColumns * ShelfLevels;

    /// <summary>Tops of the shelf boards a stock box stands on, from the floor up.</summary>
    public static readonly float[] ShelfBoardTops = { 0.12f, 0.77f, 1.42f };

    public static readonly IReadOnlyList<StockShelfLayout> StockShelves = new[]
    {
        Shelf(0, -21.8f, -11.65f, 0f),
        Shelf(1, -18.2f, -11.65f, 0f),
        Shelf(2, -16.35f, -8.2f, 270f),
        Shelf(3, -16.35f, -4.6f, 270f),
        Shelf(4, -20f, -2.35f, 180f),
    };

    // ---- Street, truck, pedestrians, staff ----------------------------------------------------------------

    public static readonly FloorArea PavementFront = new("PavementFront", -100f, 4.2f, 40f, 9.2f);
    public static readonly FloorArea KerbFront = new("KerbFront", -100f, 9.2f, 40f, 9.4f);
    public static readonly FloorArea Road = new("Road", -100f, 9.4f, 40f, 16.4f, RoadY);
    public static readonly FloorArea KerbFar = new("KerbFar", -100f, 16.4f, 40f, 16.6f);
    public static readonly FloorArea PavementFar = new("PavementFar", -100f, 16.6f, 40f, 19.6f);

    /// <summary>Grass round the buildings on both sides of the street, a little below the paving.</summary>
    public static readonly FloorArea GrassNear = new("GrassNear", -100f, -60f, 40f, 4.2f, -0.03f);
    public static readonly FloorArea GrassFar = new("GrassFar", -100f, 19.6f, 40f, 40f, -0.03f);

    /// <summary>
    /// Ground nobody is sent to but anyone may stand on: whoever strays or is jostled off the walkways (onto the
    /// road, round the corner of the shop) lands on it instead of dropping out of the town.
    /// </summary>
    public static readonly IReadOnlyList<FloorArea> OpenGround = new[] { GrassNear, KerbFront, Road, KerbFar, PavementFar, GrassFar };

    /// <summary>Where the town's ground ends; unseen walls stand along its edges.</summary>
    public static readonly FloorArea TownEdge = new("TownEdge", -100f, -60f, 40f, 40f);

    /// <summary>The truck drives along the near lane towards +X, stops beside the drop point and drives on.</summary>
    public static readonly LayoutPoint TruckStart = P("TruckStartPoint", -100f, RoadY, 11.2f, 90f);
    public static readonly LayoutPoint TruckStop = P("TruckStopPoint", -37.5f, RoadY, 11.2f, 90f);
    public static readonly LayoutPoint TruckLeave = P("TruckLeavePoint", 40f, RoadY, 11.2f, 90f);

    /// <summary>Delivered boxes land here in stacks of four, each new stack <see cref="DropStackStep"/> further to -X.</summary>
    public static readonly LayoutPoint DropPoint = P("DropPoint", -36f, 0f, 5.2f, 0f);
    public const float DropStackStep = 0.8f;
    public const float DropBoxRise = 0.4f;
    public const int DropStackHeight = 4;
    public const float DropClearLength = 6f;

    /// <summary>Floor kept free for the stacks: from just past the drop point to 6 m on its -X side.</summary>
    public static readonly FloorArea DropClearArea = new("DropClearArea", -36f - DropClearLength - 0.4f, 4.5f, -35.5f, 6f);

    /// <summary>Pedestrians walk eastbound on the inner lane and westbound on the outer lane.</summary>
    public const float EastboundLaneZ = 7.4f;
    public const float WestboundLaneZ = 8.4f;
    public static readonly LayoutPoint PedestrianSpawnWest = P("PedestrianSpawnWest", -95f, 0f, EastboundLaneZ, 90f);
    public static readonly LayoutPoint PedestrianWalkEndEast = P("PedestrianWalkEndEast", 35f, 0f, EastboundLaneZ, 90f);
    public static readonly LayoutPoint PedestrianSpawnEast = P("PedestrianSpawnEast", 35f, 0f, WestboundLaneZ, 270f);
    public static readonly LayoutPoint PedestrianWalkEndWest = P("PedestrianWalkEndWest", -95f, 0f, WestboundLaneZ, 270f);

    /// <summary>Just outside the door, where leaving customers rejoin the street.</summary>
    public static readonly LayoutPoint CustomerLeave = P("CustomerLeavePoint", -30f, 0f, 6f, 0f);

    public static readonly LayoutPoint VipWait = P("VipWaitPoint", -33.2f, 0f, 6.4f, 180f);

    public static readonly IReadOnlyList<LayoutPoint> WorkerSpawnPoints = new[]
    {
        P("WorkerSpawnPoint_0", -95f, 0f, 7.9f, 90f),
        P("WorkerSpawnPoint_1", 35f, 0f, 7.9f, 270f),
    };

    public static readonly IReadOnlyList<LayoutPoint> WorkerWaitPoints = new[]
    {
        P("WorkerWaitPoint_0", -27f, 0f, 6.2f, 180f),
        P("WorkerWaitPoint_1", -25.6f, 0f, 6.2f, 180f),
        P("WorkerWaitPoint_2", -24.2f, 0f, 6.2f, 180f),
        P("WorkerWaitPoint_3", -22.8f, 0f, 6.2f, 180f),
        P("WorkerWaitPoint_4", -21.4f, 0f, 6.2f, 180f),
        P("WorkerWaitPoint_5", -20.0f, 0f, 6.2f, 180f),
    };

    /// <summary>Where a hired cashier stands by while the player holds the counter: behind it, clear of the till.</summary>
    public static readonly IReadOnlyList<LayoutPoint> CashierWorkPoints = new[]
    {
        P("CashierWorkPoint_0", -25.5f, 0f, -0.2f, 270f),
        P("CashierWorkPoint_1", -25.5f, 0f, -2.8f, 270f),
    };

    /// <summary>Where a hired restocker stands between trips: by the store-room door.</summary>
    public static readonly IReadOnlyList<LayoutPoint> RestockerWorkPoints = new[]
    {
        P("RestockerWorkPoint_0", -25.2f, 0f, -5.8f, 270f),
        P("RestockerWorkPoint_1", -25.2f, 0f, -7.4f, 270f),
    };

    /// <summary>What waiting applicants look at: into the shop through its front, so the row of them faces it squarely.</summary>
    public static readonly LayoutPoint ShopLook = P("ShopLookPoint", -23.5f, 1.5f, -12f, 0f);

    // ---- Player ---------------------------------------------------------------------------------------

    public static readonly Vector3 PlayerSpawnPosition = new(-31f, 0f, 1.2f);

    /// <summary>The player starts inside the door, turned towards the starting rack.</summary>
    public static readonly LayoutPoint PlayerSpawn = P("PlayerSpawnPoint", PlayerSpawnPosition.X, 0f, PlayerSpawnPosition.Z, YawTowards(PlayerSpawnPosition, StartingRackWorld()));

    // ---- Street furniture -----------------------------------------------------------------------------

    public static readonly IReadOnlyList<Vector3> StreetLamps = new Vector3[]
    {
        new(-78f, 0f, 8.95f), new(-50f, 0f, 8.95f), new(-22f, 0f, 8.95f), new(6f, 0f, 8.95f),
        new(-64f, 0f, 16.95f), new(-36f, 0f, 16.95f), new(-8f, 0f, 16.95f), new(20f, 0f, 16.95f),
    };

    public static readonly IReadOnlyList<Vector3> Planters = new Vector3[]
    {
        new(-58f, 0f, 8.5f), new(-16f, 0f, 8.5f), new(14f, 0f, 8.5f),
        new(-80f, 0f, 18.2f), new(-50f, 0f, 18.2f), new(-22f, 0f, 18.2f), new(8f, 0f, 18.2f),
    };

    public static readonly Vector3 LampVolumeSize = new(0.3f, 5f, 0.3f);
    public static readonly Vector3 PlanterSize = new(1.2f, 0.6f, 1.2f);

    // ---- Navigation and physics -------------------------------------------------------------------------

    /// <summary>Walkable floor rectangles; a section's floor joins once that many sections are bought.</summary>
    public static readonly IReadOnlyList<WalkableArea> WalkableAreas = BuildWalkables();

    /// <summary>Static blocking volumes for colliders and navigation obstacles (the back wall is separate, it moves).</summary>
    public static readonly IReadOnlyList<LayoutBox> BlockingVolumes = BuildBlockers();

    /// <summary>Every named spot, each with the path of its marker under the environment root.</summary>
    public static readonly IReadOnlyList<LayoutPoint> AllPoints = BuildAllPoints();

    public static Vector3 StartingRackWorld()
        => FurnitureContainer.Position + Vector3.Transform(StartingRackLocal, FurnitureContainer.Rotation);

    /// <summary>The world position of box <paramref name="index"/> of a delivery, as the truck sets them down.</summary>
    public static Vector3 DropBoxPosition(int index)
    {
        int stack = index / DropStackHeight;
        int level = index % DropStackHeight;
        return DropPoint.Position + new Vector3(-DropStackStep * stack, DropBoxRise * level, 0f);
    }

    /// <summary>Yaw in degrees [0, 360) that faces from one floor point towards another.</summary>
    public static float YawTowards(Vector3 from, Vector3 to)
    {
        float yaw = MathF.Atan2(to.X - from.X, to.Z - from.Z) * Mathf.Rad2Deg;
        return yaw < 0f ? yaw + 360f : yaw;
    }

    private static LayoutPoint P(string name, float x, float y, float z, float yaw) => new(name, "Points/" + name, new Vector3(x, y, z), yaw);

    private static LayoutPoint P(string name, string path, float x, float y, float z, float yaw) => new(name, path, new Vector3(x, y, z), yaw);

    private static StockShelfLayout Shelf(int index, float x, float z, float yaw)
    {
        string name = "StockShelf_" + index;
        string path = "StoreRoom/" + name;
        var pose = new LayoutPoint(name, path, new Vector3(x, 0f, z), yaw);
        var q = pose.Rotation;
        var stand = new LayoutPoint(name + "_StandPoint", path + "/StandPoint", pose.Position + Vector3.Transform(new Vector3(0, 0, 1f), q), (yaw + 180f) % 360f);
        var places = new List<LayoutPoint>();
        float pitch = ShelfSize.X / ShelfColumns;
        for (int level = 0; level < ShelfLevels; level++)
        {
            for (int col = 0; col < ShelfColumns; col++)
            {
                int i = level * ShelfColumns + col;
                var local = new Vector3(-ShelfSize.X * 0.5f + pitch * (col + 0.5f), ShelfBoardTops[level], 0f);
                string placeName = "BoxPlace_" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
                places.Add(new LayoutPoint(name + "_" + placeName, path + "/" + placeName, pose.Position + Vector3.Transform(local, q), yaw));
            }
        }
        return new StockShelfLayout(pose, ShelfSize, stand, places);
    }

    private static WalkableArea[] BuildWalkables()
    {
        var list = new List<WalkableArea>
        {
            new(SalesFloor),
            new(new FloorArea("EntranceDoorway", -30f - EntranceClearWidth * 0.5f, HallFrontZ, -30f + EntranceClearWidth * 0.5f, 4.2f)),
            new(new FloorArea("StoreRoomDoorway", -24f, -7.2f, -23.8f, -5.8f)),
            new(StoreRoom),
            new(PavementFront),
        };
        for (int i = 0; i < SectionCount; i++) list.Add(new WalkableArea(SectionFloor(i), i + 1));
        return list.ToArray();
    }

    private static LayoutBox[] BuildBlockers()
    {
        var list = new List<LayoutBox>(Walls) { CounterVolume, LaptopDesk };
        foreach (var s in StockShelves) list.Add(s.Volume);
        for (int i = 0; i < StreetLamps.Count; i++)
        {
            list.Add(new LayoutBox("StreetLamp_" + i, StreetLamps[i] + new Vector3(0, LampVolumeSize.Y * 0.5f, 0), LampVolumeSize));
        }
        for (int i = 0; i < Planters.Count; i++)
        {
            list.Add(new LayoutBox("Planter_" + i, Planters[i] + new Vector3(0, PlanterSize.Y * 0.5f, 0), PlanterSize));
        }
        return list.ToArray();
    }

    private static LayoutPoint[] BuildAllPoints()
    {
        var list = new List<LayoutPoint>
        {
            StartingRack, Door, EntranceInside, EntranceOutside,
            Counter, CashierStand, CounterFront, CounterLeave,
        };
        list.AddRange(QueuePoints);
        list.AddRange(new[] { Laptop, LaptopUser, OpenClosedSign, NameBoard, GrowthSign, MopStand, TrashCan });
        list.AddRange(GiftBoxPoints);
        list.AddRange(DirtSpots);
        list.AddRange(FittingRoomPoints);
        foreach (var s in StockShelves)
        {
            list.Add(s.Pose);
            list.Add(s.StandPoint);
            list.AddRange(s.BoxPlaces);
        }
        list.AddRange(new[]
        {
            TruckStart, TruckStop, TruckLeave, DropPoint,
            PedestrianSpawnWest, PedestrianWalkEndEast, PedestrianSpawnEast, PedestrianWalkEndWest,
            CustomerLeave, VipWait,
        });
        list.AddRange(WorkerSpawnPoints);
        list.AddRange(WorkerWaitPoints);
        list.AddRange(CashierWorkPoints);
        list.AddRange(RestockerWorkPoints);
        list.Add(ShopLook);
        list.Add(PlayerSpawn);
        return list.ToArray();
    }
}
