<?xml version="1.0" encoding="UTF-8"?>
<tileset version="1.8" tiledversion="1.8.2" name="crypt" tilewidth="32" tileheight="32" tilecount="8" columns="4">
 <image source="crypt.png" width="128" height="64"/>
 <tile id="0">
  <properties>
   <property name="sprite" value="floor_0"/>
  </properties>
 </tile>
 <tile id="1">
  <properties>
   <property name="sprite" value="floor_1"/>
  </properties>
 </tile>
 <tile id="2">
  <properties>
   <property name="sprite" value="floor_2"/>
  </properties>
 </tile>
 <tile id="3">
  <properties>
   <property name="sprite" value="floor_3"/>
  </properties>
 </tile>
 <tile id="4">
  <properties>
   <property name="sprite" value="wall_0"/>
  </properties>
 </tile>
 <tile id="5">
  <properties>
   <property name="sprite" value="wall_1"/>
  </properties>
 </tile>
 <tile id="6">
  <properties>
   <property name="sprite" value="wall_2"/>
  </properties>
 </tile>
 <tile id="7">
  <properties>
   <property name="sprite" value="wall_3"/>
  </properties>
 </tile>
</tileset>
