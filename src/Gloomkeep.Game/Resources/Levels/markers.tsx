<?xml version="1.0" encoding="UTF-8"?>
<tileset version="1.8" tiledversion="1.8.2" name="markers" tilewidth="32" tileheight="32" tilecount="11" columns="11">
 <image source="markers.png" width="352" height="32"/>
 <tile id="0" type="hero"/>
 <tile id="1" type="door"/>
 <tile id="2" type="key"/>
 <tile id="3" type="freeze"/>
 <tile id="4" type="barrel"/>
 <tile id="5" type="zombie">
  <properties>
   <property name="kind" propertytype="ZombieKind" value="Shambler"/>
  </properties>
 </tile>
 <tile id="6" type="zombie">
  <properties>
   <property name="kind" propertytype="ZombieKind" value="Gazer"/>
  </properties>
 </tile>
 <tile id="7" type="zombie">
  <properties>
   <property name="kind" propertytype="ZombieKind" value="Runner"/>
  </properties>
 </tile>
 <tile id="8" type="zombie">
  <properties>
   <property name="kind" propertytype="ZombieKind" value="Watcher"/>
  </properties>
 </tile>
 <tile id="9" type="zombie">
  <properties>
   <property name="kind" propertytype="ZombieKind" value="Sniffer"/>
  </properties>
 </tile>
 <tile id="10" type="zombie">
  <properties>
   <property name="kind" propertytype="ZombieKind" value="Hound"/>
  </properties>
 </tile>
</tileset>
