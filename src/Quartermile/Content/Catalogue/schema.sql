-- Catalogue schema: one table per record type of Quartermile.Data, columns in declaration order.
-- The build runs this file, then rows.sql, into existing1.db beside the executable.

CREATE TABLE "Cars" (
    "Id"        INTEGER PRIMARY KEY AUTOINCREMENT,
    "Name"      TEXT,
    "MaxSpeed"  REAL,
    "MaxTorque" INTEGER,
    "Gears"     INTEGER,
    "Locks"     INTEGER,
    "Price"     INTEGER,
    "Rims"      INTEGER,
    "Decals"    INTEGER
);

CREATE TABLE "ENGINE" (
    "E_ID"          INTEGER PRIMARY KEY AUTOINCREMENT,
    "enginelist_ID" INTEGER
);

CREATE TABLE "ENGINELIST" (
    "EL_ID"        INTEGER,
    "L_ID"         INTEGER PRIMARY KEY,
    "engine_names" TEXT,
    "engine_power" INTEGER,
    "engine_price" INTEGER,
    "engine_lock"  INTEGER
);

CREATE TABLE "GEARLIST" (
    "GearL_ID"   INTEGER,
    "GL_ID"      INTEGER PRIMARY KEY,
    "gear_names" TEXT,
    "gear_speed" INTEGER,
    "gear_price" INTEGER,
    "gear_lock"  INTEGER
);

CREATE TABLE "RIMSLIST" (
    "RL_ID"       INTEGER PRIMARY KEY,
    "Car_ID"      INTEGER,
    "rims_name"   TEXT,
    "rims_number" INTEGER,
    "rims_lock"   INTEGER,
    "rims_price"  INTEGER
);

CREATE TABLE "DECALLISTNEW" (
    "DecalL_ID"    INTEGER PRIMARY KEY,
    "Car_ID"       INTEGER,
    "decal_name"   TEXT,
    "decal_number" INTEGER,
    "decal_lock"   INTEGER,
    "decal_price"  INTEGER
);

CREATE TABLE "DecalLIST" (
    "DL_ID"        INTEGER PRIMARY KEY,
    "decals_name"  TEXT,
    "decal_number" INTEGER,
    "decal_lock"   INTEGER,
    "decal_price"  INTEGER
);

CREATE TABLE "CarPaint" (
    "carpaint_id" INTEGER PRIMARY KEY,
    "car_id"      INTEGER,
    "car_paint"   TEXT
);

CREATE TABLE "OpponentCars" (
    "OpponentId" INTEGER PRIMARY KEY,
    "level"      INTEGER,
    "MaxSpeed"   INTEGER,
    "MaxTorque"  INTEGER,
    "Gears"      INTEGER
);

CREATE TABLE "Gears" (
    "gear_ID"    INTEGER PRIMARY KEY AUTOINCREMENT,
    "Id"         TEXT,
    "gearspeed"  TEXT,
    "gearnumber" INTEGER,
    "gearlock"   INTEGER
);

CREATE TABLE "Person" (
    "Id"      INTEGER PRIMARY KEY AUTOINCREMENT,
    "Name"    TEXT,
    "Surname" TEXT,
    "Age"     INTEGER
);
